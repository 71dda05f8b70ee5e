#version 330
// Refraction: the picture bent by a normal map, then tinted.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec2 texelSize;      // 1 / picture size
uniform vec4 viewRect;       // the camera's rect in picture uv (x, y, w, h)
uniform float time;
out vec4 finalColor;
uniform float amount;
uniform vec4 tint;
uniform float hasNormalMap;
uniform sampler2D normalMap;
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
    vec2 bend = vec2(0.0);
    if (hasNormalMap > 0.5) bend = (texture(normalMap, vec2(local.x, 1.0 - local.y)).xy * 2.0 - 1.0) * amount * 0.1;
    vec4 src = samplePm(local);
    finalColor = pm(sampleColor(local + bend) * tint.rgb, src.a);
}
