#version 330
// Speed lines: streaks towards the edges, from a noise texture or built-in noise.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec2 texelSize;      // 1 / picture size
uniform vec4 viewRect;       // the camera's rect in picture uv (x, y, w, h)
uniform float time;
out vec4 finalColor;
uniform float intensity, size, falloff, hasNoise;
uniform sampler2D noiseTex;
vec2 toPicture(vec2 local) { return viewRect.xy + local * viewRect.zw; }
// The picture holds colours multiplied by alpha; the effect works on the colours themselves.
vec4 samplePm(vec2 local) { return texture(texture0, clamp(toPicture(local), viewRect.xy, viewRect.xy + viewRect.zw)); }
vec3 sampleColor(vec2 local) { vec4 t = samplePm(local); return t.a > 0.0 ? t.rgb / t.a : vec3(0.0); }
float luma(vec3 c) { return dot(c, vec3(0.2126, 0.7152, 0.0722)); }
vec4 pm(vec3 c, float a) { return vec4(clamp(c, 0.0, 1.0) * a, a); }
float aspectRatio() { return (viewRect.z / texelSize.x) / max(viewRect.w / texelSize.y, 1.0); }
vec2 onePixel() { return texelSize / viewRect.zw; }
float hash(vec2 p) { return fract(sin(dot(p, vec2(12.9898, 78.233))) * 43758.5453); }

void main()
{
    vec2 local = (fragTexCoord - viewRect.xy) / viewRect.zw;
    vec4 src = samplePm(local);
    vec3 col = sampleColor(local);
    vec2 p = (local - 0.5) * vec2(aspectRatio(), 1.0);
    float ang = atan(p.y, p.x) / 6.2831853 + 0.5;
    float n = hasNoise > 0.5
        ? texture(noiseTex, vec2(ang * size, fract(time * 0.5))).r
        : hash(vec2(floor(ang * 200.0 * size), floor(time * 15.0)));
    float lines = smoothstep(0.7, 1.0, n);
    float mask = smoothstep(falloff * 0.5, 0.75, length(p));
    finalColor = pm(mix(col, vec3(1.0), lines * mask * intensity), src.a);
}
