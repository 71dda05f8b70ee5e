#version 330
// VHS tape: bleeding colour, rocking lines, tape noise, shaded bands and flicker, by weight.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec2 texelSize;      // 1 / picture size
uniform vec4 viewRect;       // the camera's rect in picture uv (x, y, w, h)
uniform float time;
out vec4 finalColor;
uniform float weight, tape, shades, rocking, squeeze, density, intensity, scale, flickering, bleed, flow, pulsation;
uniform vec4 tint;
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
    vec3 orig = sampleColor(local);
    float line = floor(local.y * 240.0 * scale);
    vec2 l = local;
    l.x += sin(line * 0.7 + time * 3.0) * rocking * 0.004 + (hash(vec2(line, floor(time * 20.0))) - 0.5) * rocking * 0.002;
    l.y = mix(l.y, l.y * l.y, squeeze * 0.3);
    float b = bleed * 3.0;
    vec3 col = vec3(sampleColor(l + vec2(b, 0.0) * onePixel()).r, sampleColor(l).g, sampleColor(l - vec2(b, 0.0) * onePixel()).b);
    // Tape noise: scattered bright specks in bands that flow down the picture.
    float band = hash(vec2(floor(local.y * 60.0 * scale - time * flow * 10.0), floor(time * 12.0)));
    float speck = step(1.0 - density * 0.08, hash(vec2(floor(local.x * 320.0), line + floor(time * 30.0)))) * step(0.5, band);
    col = mix(col, vec3(1.0), speck * tape * intensity);
    col *= 1.0 - shades * 0.25 * (0.5 + 0.5 * sin(local.y * 6.2831 * 3.0 + time * flow * 2.0));
    col *= 1.0 - flickering * 0.15 * hash(vec2(floor(time * 24.0), 3.0));
    col *= 1.0 + pulsation * 0.08 * sin(time * 5.0);
    col *= tint.rgb;
    finalColor = pm(mix(orig, col, weight), src.a);
}
