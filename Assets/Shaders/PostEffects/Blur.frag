#version 330
// Blur: a gaussian or box blur; the reach grows with amount, iterations and downscaling.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec2 texelSize;      // 1 / picture size
uniform vec4 viewRect;       // the camera's rect in picture uv (x, y, w, h)
uniform float time;
out vec4 finalColor;
uniform float mode;     // 0 gaussian, 1 box
uniform float reach;    // pixels from the centre to the outer taps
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
    if (reach <= 0.0) { finalColor = pm(sampleColor(local), src.a); return; }
    vec3 sum = vec3(0.0);
    float total = 0.0;
    vec2 stepUv = onePixel() * reach / 3.0;
    for (int y = -3; y <= 3; y++)
        for (int x = -3; x <= 3; x++)
        {
            float w = mode < 0.5 ? exp(-float(x * x + y * y) / 8.0) : 1.0;
            sum += sampleColor(local + vec2(float(x), float(y)) * stepUv) * w;
            total += w;
        }
    finalColor = pm(sum / total, src.a);
}
