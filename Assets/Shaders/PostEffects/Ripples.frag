#version 330
// Ripples: rings of waves from the centre, or waves across the picture.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec2 texelSize;      // 1 / picture size
uniform vec4 viewRect;       // the camera's rect in picture uv (x, y, w, h)
uniform float time;
out vec4 finalColor;
uniform float mode;     // 0 radial, 1 waves
uniform float strength, rippleDistance, speed, width, height;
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
    float a = aspectRatio();
    vec2 offset;
    if (mode < 0.5)
    {
        vec2 p = (local - 0.5) * vec2(a, 1.0);
        float d = length(p);
        vec2 dir = d > 0.0 ? p / d : vec2(0.0);
        offset = dir * sin(d * rippleDistance - time * speed) * strength * 0.01 / vec2(a, 1.0);
    }
    else
    {
        offset = vec2(sin(local.y * rippleDistance + time * speed) * width, cos(local.x * rippleDistance + time * speed) * height) * strength * 0.01;
    }
    vec4 src = samplePm(local);
    finalColor = pm(sampleColor(local + offset), src.a);
}
