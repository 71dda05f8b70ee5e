#version 330
// Lookup tables with invert and vibrance; a flat picture has no distance, so the near table is used.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec2 texelSize;      // 1 / picture size
uniform vec4 viewRect;       // the camera's rect in picture uv (x, y, w, h)
uniform float time;
out vec4 finalColor;
uniform sampler2D lutNear;
uniform float hasLut, lutSize, intensity, invert, vibrance;
uniform vec3 vibranceBalance;
vec2 toPicture(vec2 local) { return viewRect.xy + local * viewRect.zw; }
// The picture holds colours multiplied by alpha; the effect works on the colours themselves.
vec4 samplePm(vec2 local) { return texture(texture0, clamp(toPicture(local), viewRect.xy, viewRect.xy + viewRect.zw)); }
vec3 sampleColor(vec2 local) { vec4 t = samplePm(local); return t.a > 0.0 ? t.rgb / t.a : vec3(0.0); }
float luma(vec3 c) { return dot(c, vec3(0.2126, 0.7152, 0.0722)); }
vec4 pm(vec3 c, float a) { return vec4(clamp(c, 0.0, 1.0) * a, a); }
float aspectRatio() { return (viewRect.z / texelSize.x) / max(viewRect.w / texelSize.y, 1.0); }
vec2 onePixel() { return texelSize / viewRect.zw; }
float hash(vec2 p) { return fract(sin(dot(p, vec2(12.9898, 78.233))) * 43758.5453); }

// A strip lookup table: size slices of size x size side by side, blue across the slices, green down.
vec3 lookup(sampler2D lut, vec3 c, float size)
{
    c = clamp(c, 0.0, 1.0);
    float b = c.b * (size - 1.0);
    float b0 = floor(b);
    float b1 = min(b0 + 1.0, size - 1.0);
    float x = c.r * (size - 1.0) + 0.5;
    float y = (c.g * (size - 1.0) + 0.5) / size;
    vec3 s0 = texture(lut, vec2((b0 * size + x) / (size * size), y)).rgb;
    vec3 s1 = texture(lut, vec2((b1 * size + x) / (size * size), y)).rgb;
    return mix(s0, s1, b - b0);
}

void main()
{
    vec2 local = (fragTexCoord - viewRect.xy) / viewRect.zw;
    vec4 src = samplePm(local);
    vec3 col = sampleColor(local);
    if (hasLut > 0.5) col = mix(col, lookup(lutNear, col, lutSize), intensity);
    col = mix(col, 1.0 - col, invert);
    float mx = max(col.r, max(col.g, col.b));
    float mn = min(col.r, min(col.g, col.b));
    float sat = mx - mn;
    vec3 grey = vec3(luma(col));
    col = mix(grey, col, 1.0 + vibrance * (1.0 - sat) * vibranceBalance);
    finalColor = pm(col, src.a);
}
