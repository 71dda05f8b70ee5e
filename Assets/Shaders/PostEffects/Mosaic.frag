#version 330
// Mosaic: tiles of one colour each, as squares, hexagons, circles or triangles.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec2 texelSize;      // 1 / picture size
uniform vec4 viewRect;       // the camera's rect in picture uv (x, y, w, h)
uniform float time;
out vec4 finalColor;
uniform float mode;     // 0 triangles, 1 hexagons, 2 circles, 3 squares
uniform float tileSize; // pixels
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
    if (tileSize < 1.0) { finalColor = pm(sampleColor(local), src.a); return; }
    vec2 px = local / onePixel();
    vec2 cellPx;
    float shade = 1.0;
    if (mode > 0.5 && mode < 1.5)
    {
        // Hexagons: the nearer of two offset rectangular lattices.
        vec2 r = vec2(1.0, 1.7320508) * tileSize;
        vec2 a = mod(px, r) - r * 0.5;
        vec2 b = mod(px - r * 0.5, r) - r * 0.5;
        cellPx = dot(a, a) < dot(b, b) ? px - a : px - b;
    }
    else
    {
        cellPx = (floor(px / tileSize) + 0.5) * tileSize;
        vec2 f = px / tileSize - floor(px / tileSize);
        if (mode > 1.5 && mode < 2.5) shade = step(length(f - 0.5), 0.5);
        else if (mode < 0.5) cellPx += (f.x > f.y ? vec2(0.25, -0.25) : vec2(-0.25, 0.25)) * tileSize;
    }
    finalColor = pm(sampleColor(cellPx * onePixel()) * shade, src.a);
}
