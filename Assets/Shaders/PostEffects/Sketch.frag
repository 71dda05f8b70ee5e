#version 330
// Sketch: pencil strokes over the dark parts, from a stroke texture or built-in hatching.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec2 texelSize;      // 1 / picture size
uniform vec4 viewRect;       // the camera's rect in picture uv (x, y, w, h)
uniform float time;
out vec4 finalColor;
uniform float blendMode, intensity, tiling, hasStroke;
uniform vec2 brightness;
uniform sampler2D strokeTex;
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
    float dark = 1.0 - smoothstep(brightness.x, max(brightness.y, brightness.x + 0.001), luma(col));
    vec2 uv = local * vec2(aspectRatio(), 1.0) * tiling;
    float stroke;
    if (hasStroke > 0.5) stroke = texture(strokeTex, fract(uv * 4.0)).r;
    else
    {
        vec2 px = local / onePixel() / max(tiling, 0.01);
        float a = 0.5 + 0.5 * sin((px.x + px.y) * 0.9);
        float b = 0.5 + 0.5 * sin((px.x - px.y) * 0.9);
        stroke = dark > 0.5 ? min(a, b) : a;
        stroke = smoothstep(0.2, 0.8, stroke);
    }
    float k = dark * intensity;
    if (blendMode < 0.5) col *= mix(1.0, stroke, k);
    else col += (1.0 - stroke) * k;
    finalColor = pm(col, src.a);
}
