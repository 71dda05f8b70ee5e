#version 330
// Lens flares: ghosts of the bright parts mirrored through the centre, with a halo.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec2 texelSize;      // 1 / picture size
uniform vec4 viewRect;       // the camera's rect in picture uv (x, y, w, h)
uniform float time;
out vec4 finalColor;
uniform float debugView, intensity, luminanceThreshold, iterations, ghostDistance, falloff, haloSize, haloWidth, chroma, hasMask, hasColor;
uniform sampler2D maskTex;
uniform sampler2D colorTex;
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
    vec2 mirrored = 1.0 - local;
    vec2 ghostVec = (vec2(0.5) - mirrored) * ghostDistance;
    vec2 ca = normalize(ghostVec + 1e-5) * chroma * onePixel() * 4.0;
    vec3 flare = vec3(0.0);
    for (int i = 0; i < 4; i++)
    {
        if (float(i) >= iterations) break;
        vec2 p = fract(mirrored + ghostVec * float(i));
        float w = pow(max(1.0 - length(vec2(0.5) - p) / 0.7071, 0.0), falloff);
        vec3 s = vec3(sampleColor(p + ca).r, sampleColor(p).g, sampleColor(p - ca).b);
        flare += max(s - luminanceThreshold, 0.0) * w;
    }
    vec2 haloVec = normalize(ghostVec + 1e-5) * haloSize;
    float hw = pow(max(1.0 - length(vec2(0.5) - fract(mirrored + haloVec)) / 0.7071, 0.0), max(haloWidth * 10.0, 0.1));
    flare += max(sampleColor(mirrored + haloVec) - luminanceThreshold, 0.0) * hw;
    if (hasColor > 0.5) flare *= texture(colorTex, vec2(length(local - 0.5) / 0.7071, 0.5)).rgb;
    if (hasMask > 0.5) flare *= texture(maskTex, vec2(local.x, 1.0 - local.y)).r;
    flare *= intensity;
    finalColor = pm(debugView > 0.5 ? flare : col + flare, src.a);
}
