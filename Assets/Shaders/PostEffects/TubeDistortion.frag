#version 330
// Tube distortion: the bulge (or pinch) of a picture tube; edges mode bends only the border.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec2 texelSize;      // 1 / picture size
uniform vec4 viewRect;       // the camera's rect in picture uv (x, y, w, h)
uniform float time;
out vec4 finalColor;
uniform float mode;     // 0 bulged, 1 pinched, 2 edges
uniform float amount;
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
    vec2 p = local - 0.5;
    float r2 = dot(p, p);
    if (mode < 0.5) p *= 1.0 - amount * 0.25 + amount * r2 * 1.2;
    else if (mode < 1.5) p *= 1.0 + amount * 0.25 - amount * r2 * 0.8;
    else p *= 1.0 + amount * pow(r2 * 2.0, 3.0) * 0.3;
    vec2 l = p + 0.5;
    vec4 src = samplePm(local);
    if (l.x < 0.0 || l.x > 1.0 || l.y < 0.0 || l.y > 1.0) { finalColor = vec4(0.0, 0.0, 0.0, src.a); return; }
    finalColor = pm(sampleColor(l), src.a);
}
