#version 330
// Colorize: the brightness mapped through a colour ramp (dark at the left).
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec2 texelSize;      // 1 / picture size
uniform vec4 viewRect;       // the camera's rect in picture uv (x, y, w, h)
uniform float time;
out vec4 finalColor;
uniform float mode;     // 0 replace, 1 multiply, 2 additive, 3 screen
uniform float intensity, hasRamp;
uniform sampler2D colorRamp;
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
    float l = clamp(luma(col), 0.0, 1.0);
    vec3 ramp = hasRamp > 0.5 ? texture(colorRamp, vec2(l, 0.5)).rgb : vec3(l);
    vec3 c;
    if (mode < 0.5) c = ramp;
    else if (mode < 1.5) c = col * ramp;
    else if (mode < 2.5) c = col + ramp;
    else c = 1.0 - (1.0 - col) * (1.0 - ramp);
    finalColor = pm(mix(col, c, intensity), src.a);
}
