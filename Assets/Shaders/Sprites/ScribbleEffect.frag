#version 330
// Sprite scribble: like the picture scribble; the lines may take the sprite's own colours and the sprite may hide.

in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D mainTex;
uniform float time;
uniform vec4 drawRect;
uniform float _AnimationSpeed, _LineIntensity, _LineThickness, _LineDensity, _FrameRate, _ChaosLevel;
uniform float _CenterRadius, _CenterFalloff, _RandomSeed, _ShowSprite, _UseTextureColor, _ColorSampleOffset;
uniform vec4 _LineColor;
out vec4 finalColor;

float hash(float n) { return fract(sin(n) * 43758.5453); }

void main()
{
    vec2 local = (gl_FragCoord.xy - drawRect.xy) / max(drawRect.zw, vec2(1.0));
    vec4 tex = texture(mainTex, fragTexCoord) * fragColor;
    float frame = floor(time * max(_FrameRate, 1.0) * max(_AnimationSpeed, 0.01) / 3.0);
    float lines = 0.0;
    for (int i = 0; i < 15; i++)
    {
        if (float(i) >= _LineDensity) break;
        float s = _RandomSeed + float(i) * 17.0 + frame * 3.1;
        vec2 a = vec2(hash(s), hash(s + 1.0));
        float angle = hash(s + 2.0) * 6.28318 * _ChaosLevel;
        vec2 dir = vec2(cos(angle), sin(angle));
        float d = abs(dot(local - a, vec2(-dir.y, dir.x)));
        lines = max(lines, 1.0 - smoothstep(0.0, _LineThickness * 0.0004, d));
    }
    float r = length(local - 0.5);
    float k = clamp(lines * (1.0 - smoothstep(_CenterRadius, _CenterRadius + _CenterFalloff, r)) * _LineIntensity, 0.0, 1.0);
    vec4 sampled = texture(mainTex, fragTexCoord + vec2(_ColorSampleOffset)) * fragColor;
    vec3 lineColor = _UseTextureColor > 0.5 ? sampled.rgb : _LineColor.rgb;
    float lineAlpha = k * (_UseTextureColor > 0.5 ? sampled.a : _LineColor.a);
    vec4 base = _ShowSprite > 0.5 ? tex : vec4(tex.rgb, 0.0);
    finalColor = vec4(mix(base.rgb, lineColor, lineAlpha), max(base.a, lineAlpha));
}
