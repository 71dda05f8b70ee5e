#version 330
// Shadows, midtones and highlights: a tint (xyz times w offset) for each brightness range.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec2 texelSize;      // 1 / picture size
uniform vec4 viewRect;       // the camera's rect in picture uv (x, y, w, h)
uniform float time;
out vec4 finalColor;
uniform vec4 shadows, midtones, highlights;
uniform float shadowsStart, shadowsEnd, highlightsStart, highlightsEnd;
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
    float l = luma(col);
    float ws = 1.0 - smoothstep(shadowsStart, max(shadowsEnd, shadowsStart + 0.001), l);
    float wh = smoothstep(highlightsStart, max(highlightsEnd, highlightsStart + 0.001), l);
    float wm = max(1.0 - ws - wh, 0.0);
    vec3 tint = (shadows.xyz + shadows.w) * ws + (midtones.xyz + midtones.w) * wm + (highlights.xyz + highlights.w) * wh;
    finalColor = pm(col * tint, src.a);
}
