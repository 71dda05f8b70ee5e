#version 330
// Light streaks: the bright parts drawn out along a direction (-1 across, 1 up and down).
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec2 texelSize;      // 1 / picture size
uniform vec4 viewRect;       // the camera's rect in picture uv (x, y, w, h)
uniform float time;
out vec4 finalColor;
uniform float debugView, intensity, luminanceThreshold, direction, reach, quality;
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
    float t = clamp(direction * 0.5 + 0.5, 0.0, 1.0);
    vec2 dir = normalize(vec2(1.0 - t, t) + 1e-4);
    int taps = quality < 0.5 ? 8 : 12;
    vec3 streak = vec3(0.0);
    for (int i = 1; i <= 12; i++)
    {
        if (i > taps) break;
        float w = 1.0 - float(i) / float(taps + 1);
        vec2 o = dir * float(i) * reach * onePixel();
        streak += (max(sampleColor(local + o) - luminanceThreshold, 0.0) + max(sampleColor(local - o) - luminanceThreshold, 0.0)) * w;
    }
    streak *= intensity / float(taps);
    finalColor = pm(debugView > 0.5 ? streak : col + streak, src.a);
}
