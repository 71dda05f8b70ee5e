#version 330
// Edge detection on the brightness (a flat picture has no depth or normals), drawn in a colour.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec2 texelSize;      // 1 / picture size
uniform vec4 viewRect;       // the camera's rect in picture uv (x, y, w, h)
uniform float time;
out vec4 finalColor;
uniform float debugView, threshold, edgeExp, edgeSize, edgeOpacity, sobelThin;
uniform vec4 edgeColor;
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
    vec2 o = onePixel() * edgeSize;
    float tl = luma(sampleColor(local + vec2(-o.x, o.y))), t = luma(sampleColor(local + vec2(0.0, o.y))), tr = luma(sampleColor(local + o));
    float l = luma(sampleColor(local - vec2(o.x, 0.0))), r = luma(sampleColor(local + vec2(o.x, 0.0)));
    float bl = luma(sampleColor(local - o)), b = luma(sampleColor(local - vec2(0.0, o.y))), br = luma(sampleColor(local + vec2(o.x, -o.y)));
    float gx = (tr + 2.0 * r + br) - (tl + 2.0 * l + bl);
    float gy = (tl + 2.0 * t + tr) - (bl + 2.0 * b + br);
    float g = sobelThin > 0.5 ? max(abs(gx), abs(gy)) : length(vec2(gx, gy));
    float edge = pow(clamp((g - threshold) * 4.0, 0.0, 1.0), edgeExp);
    vec3 base = debugView > 0.5 ? vec3(1.0) : col;
    finalColor = pm(mix(base, edgeColor.rgb, edge * (debugView > 0.5 ? 1.0 : edgeOpacity) * edgeColor.a), src.a);
}
