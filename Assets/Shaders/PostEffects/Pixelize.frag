#version 330
// Pixelize: big square pixels; amount moves from the picture's own pixels to the set resolution.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec2 texelSize;      // 1 / picture size
uniform vec4 viewRect;       // the camera's rect in picture uv (x, y, w, h)
uniform float time;
out vec4 finalColor;
uniform float amount, resolution, keepAspect, centerPixel;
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
    vec2 size = viewRect.zw / texelSize;
    float shortSide = min(size.x, size.y);
    float cells = mix(shortSide, max(resolution, 1.0), clamp(amount, 0.0, 1.0));
    vec2 cell = keepAspect > 0.5 ? vec2(shortSide / size.x, shortSide / size.y) / cells : vec2(1.0 / cells);
    vec2 l = (floor(local / cell) + (centerPixel > 0.5 ? 0.5 : 0.0)) * cell;
    vec4 src = samplePm(l);
    finalColor = pm(sampleColor(l), src.a);
}
