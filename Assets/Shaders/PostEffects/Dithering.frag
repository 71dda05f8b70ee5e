#version 330
// Dithering: an ordered pattern over the brightness, a built-in 4 x 4 or one from a texture.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec2 texelSize;      // 1 / picture size
uniform vec4 viewRect;       // the camera's rect in picture uv (x, y, w, h)
uniform float time;
out vec4 finalColor;
uniform float intensity, luminanceThreshold, tiling, hasPattern, patternSize;
uniform sampler2D pattern;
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
    vec2 px = floor(local / onePixel() / max(tiling, 0.01));
    float t;
    if (hasPattern > 0.5) t = texture(pattern, fract(px / max(patternSize, 1.0))).r;
    else
    {
        // The 4 x 4 Bayer matrix, built from two 2 x 2 steps.
        vec2 a = mod(px, 2.0);
        vec2 b = mod(floor(px / 2.0), 2.0);
        float s1 = a.x * 2.0 + a.y * 3.0 - a.x * a.y * 4.0;
        float s2 = b.x * 2.0 + b.y * 3.0 - b.x * b.y * 4.0;
        t = (s1 * 4.0 + s2 + 0.5) / 16.0;
    }
    vec3 dithered = floor(col * 4.0 + t) / 4.0;
    finalColor = pm(mix(col, dithered, intensity * step(luminanceThreshold, luma(col))), src.a);
}
