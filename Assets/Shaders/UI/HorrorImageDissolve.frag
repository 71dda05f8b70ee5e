#version 330
// Dissolve: noise eats the picture as _Alpha falls, with a glowing edge and a wobble.

in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D mainTex;
uniform float time;
uniform vec4 drawRect;
uniform float _Alpha, _NoiseScale, _EdgeWidth, _DistortionStrength;
uniform vec4 _EdgeColor, _Color;
out vec4 finalColor;

float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }
float noise(vec2 p)
{
    vec2 i = floor(p), f = fract(p);
    vec2 u = f * f * (3.0 - 2.0 * f);
    return mix(mix(hash(i), hash(i + vec2(1, 0)), u.x), mix(hash(i + vec2(0, 1)), hash(i + vec2(1, 1)), u.x), u.y);
}

void main()
{
    vec2 local = (gl_FragCoord.xy - drawRect.xy) / max(drawRect.zw, vec2(1.0));
    vec2 uv = fragTexCoord + (vec2(noise(local * 8.0 + time), noise(local * 8.0 - time)) - 0.5) * _DistortionStrength * (1.0 - _Alpha) * 0.1;
    vec4 col = texture(mainTex, uv) * _Color;
    float n = noise(local * _NoiseScale * 4.0);
    float cut = n - (1.0 - _Alpha);
    if (_Alpha < 0.999 && cut < 0.0) discard;
    float edge = _Alpha < 0.999 ? 1.0 - smoothstep(0.0, max(_EdgeWidth, 1e-4), cut) : 0.0;
    col.rgb = mix(col.rgb, _EdgeColor.rgb, edge * _EdgeColor.a);
    finalColor = vec4(col.rgb, col.a) * vec4(1.0, 1.0, 1.0, fragColor.a);
}
