#version 330
// Tilt-shift: sharp in a band (or round the centre), blurred outside it.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec2 texelSize;      // 1 / picture size
uniform vec4 viewRect;       // the camera's rect in picture uv (x, y, w, h)
uniform float time;
out vec4 finalColor;
uniform float amount, mode, quality, areaSize, areaFalloff, offset, angle;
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
    vec2 p = local - 0.5;
    float d;
    if (mode < 0.5)
    {
        float r = radians(angle);
        d = abs(-p.x * sin(r) + p.y * cos(r) - offset * 0.5);
    }
    else d = length(p * vec2(aspectRatio(), 1.0));
    float blur = smoothstep(areaSize * 0.5, areaSize * 0.5 + areaFalloff * 0.5, d) * amount;
    vec3 col = sampleColor(local);
    if (blur > 0.0)
    {
        int taps = quality < 0.5 ? 6 : (quality < 1.5 ? 12 : 16);
        vec3 sum = col;
        for (int i = 0; i < 16; i++)
        {
            if (i >= taps) break;
            float a = float(i) * 2.39996;
            float r = sqrt((float(i) + 0.5) / float(taps)) * blur * 8.0;
            sum += sampleColor(local + vec2(cos(a), sin(a)) * r * onePixel());
        }
        col = sum / float(taps + 1);
    }
    finalColor = pm(col, src.a);
}
