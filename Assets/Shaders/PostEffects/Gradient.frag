#version 330
// Gradient: two colours (or a gradient texture) across the picture, blended over it.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec2 texelSize;      // 1 / picture size
uniform vec4 viewRect;       // the camera's rect in picture uv (x, y, w, h)
uniform float time;
out vec4 finalColor;
uniform float intensity, gradientInput, rotation, mode, hasGradient;
uniform vec4 color1, color2;
uniform sampler2D gradientTex;
vec2 toPicture(vec2 local) { return viewRect.xy + local * viewRect.zw; }
// The picture holds colours multiplied by alpha; the effect works on the colours themselves.
vec4 samplePm(vec2 local) { return texture(texture0, clamp(toPicture(local), viewRect.xy, viewRect.xy + viewRect.zw)); }
vec3 sampleColor(vec2 local) { vec4 t = samplePm(local); return t.a > 0.0 ? t.rgb / t.a : vec3(0.0); }
float luma(vec3 c) { return dot(c, vec3(0.2126, 0.7152, 0.0722)); }
vec4 pm(vec3 c, float a) { return vec4(clamp(c, 0.0, 1.0) * a, a); }
float aspectRatio() { return (viewRect.z / texelSize.x) / max(viewRect.w / texelSize.y, 1.0); }
vec2 onePixel() { return texelSize / viewRect.zw; }
float hash(vec2 p) { return fract(sin(dot(p, vec2(12.9898, 78.233))) * 43758.5453); }

vec3 blendMode(vec3 base, vec3 over, float mode)
{
    if (mode < 0.5) return over;
    if (mode < 1.5) return base + over;
    if (mode < 2.5) return base * over;
    if (mode < 3.5) return 1.0 - (1.0 - base) * (1.0 - over);
    return mix(2.0 * base * over, 1.0 - 2.0 * (1.0 - base) * (1.0 - over), step(0.5, base));
}

void main()
{
    vec2 local = (fragTexCoord - viewRect.xy) / viewRect.zw;
    vec4 src = samplePm(local);
    vec3 col = sampleColor(local);
    float r = radians(rotation);
    vec2 p = local - 0.5;
    float t = clamp(-p.x * sin(r) + p.y * cos(r) + 0.5, 0.0, 1.0);   // 1 at the top when not rotated
    vec4 g = gradientInput > 0.5 && hasGradient > 0.5 ? texture(gradientTex, vec2(t, 0.5)) : mix(color2, color1, t);
    finalColor = pm(mix(col, blendMode(col, g.rgb, mode), intensity * g.a), src.a);
}
