#version 330
// Sprite glitch (same parameters as the picture glitch): while _IsGlitching is 1, rows slide sideways in blocks and waves, with noise and colour split.

in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D mainTex;
uniform float time;
uniform vec4 drawRect;
uniform float _GlitchStrength, _HorizontalAmount, _VerticalAmount, _Randomness, _GlitchSpeed;
uniform float _NoiseIntensity, _NoiseScale, _BlockGlitchAmount, _WaveDistortionAmount, _IsGlitching;
out vec4 finalColor;

float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }

void main()
{
    vec2 uv = fragTexCoord;
    vec4 col;
    if (_IsGlitching > 0.5)
    {
        vec2 local = (gl_FragCoord.xy - drawRect.xy) / max(drawRect.zw, vec2(1.0));
        float t = floor(time * _GlitchSpeed * 12.0);
        float strength = _GlitchStrength / 100.0;
        float block = floor(local.y * max(_NoiseScale, 1.0));
        float jump = (hash(vec2(block, t)) - 0.5) * step(1.0 - _BlockGlitchAmount, hash(vec2(t, block * 1.7)));
        float wave = sin(local.y * 40.0 + time * _GlitchSpeed * 8.0) * _WaveDistortionAmount * 0.05;
        float rnd = mix(1.0, hash(vec2(t, 3.1)), _Randomness);
        uv.x += (jump * 0.2 + wave) * strength * _HorizontalAmount * rnd;
        uv.y += (hash(vec2(floor(local.x * _NoiseScale), t)) - 0.5) * 0.05 * strength * _VerticalAmount * rnd;
        float split = 0.01 * strength;
        col = texture(mainTex, uv);
        col.r = texture(mainTex, uv + vec2(split, 0.0)).r;
        col.b = texture(mainTex, uv - vec2(split, 0.0)).b;
        col.rgb += (hash(local * 500.0 + t) - 0.5) * _NoiseIntensity * 0.5;
    }
    else col = texture(mainTex, uv);
    finalColor = col * fragColor;
}
