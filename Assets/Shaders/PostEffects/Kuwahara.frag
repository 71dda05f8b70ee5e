#version 330
// Kuwahara: each pixel takes the mean of its calmest quadrant, which smooths and keeps edges.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec2 texelSize;      // 1 / picture size
uniform vec4 viewRect;       // the camera's rect in picture uv (x, y, w, h)
uniform float time;
out vec4 finalColor;
uniform float radius;   // pixels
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
    if (radius < 1.0) { finalColor = pm(sampleColor(local), src.a); return; }
    // Three by three taps per quadrant, spread over the radius.
    vec2 stepPx = onePixel() * radius / 2.0;
    vec3 best = vec3(0.0);
    float bestVar = 1e9;
    for (int q = 0; q < 4; q++)
    {
        vec2 dir = vec2(q == 1 || q == 2 ? -1.0 : 1.0, q >= 2 ? -1.0 : 1.0);
        vec3 m = vec3(0.0);
        vec3 m2 = vec3(0.0);
        for (int j = 0; j <= 2; j++)
            for (int i = 0; i <= 2; i++)
            {
                vec3 c = sampleColor(local + vec2(float(i), float(j)) * dir * stepPx);
                m += c;
                m2 += c * c;
            }
        m /= 9.0;
        vec3 v = m2 / 9.0 - m * m;
        float var = v.r + v.g + v.b;
        if (var < bestVar) { bestVar = var; best = m; }
    }
    finalColor = pm(best, src.a);
}
