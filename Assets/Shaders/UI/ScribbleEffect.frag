#version 330
// Scribble: jittery lines drawn frame by frame around a clear centre.

in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D mainTex;
uniform float time;
uniform vec4 drawRect;
uniform float _AnimationSpeed, _LineIntensity, _LineThickness, _LineDensity, _FrameRate, _ChaosLevel;
uniform float _CenterRadius, _CenterFalloff, _RandomSeed;
uniform vec4 _LineColor;
out vec4 finalColor;

float hash(float n) { return fract(sin(n) * 43758.5453); }

float scribble(vec2 local)
{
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
        float wobble = sin(dot(local, dir) * 30.0 * _ChaosLevel + s) * 0.004 * _ChaosLevel;
        lines = max(lines, 1.0 - smoothstep(0.0, _LineThickness * 0.002, abs(d + wobble)));
    }
    float r = length(local - 0.5);
    return lines * smoothstep(_CenterRadius, _CenterRadius + _CenterFalloff, r) * _LineIntensity;
}

void main()
{
    vec2 local = (gl_FragCoord.xy - drawRect.xy) / max(drawRect.zw, vec2(1.0));
    vec4 col = texture(mainTex, fragTexCoord) * fragColor;
    float k = clamp(scribble(local), 0.0, 1.0);
    finalColor = vec4(mix(col.rgb, _LineColor.rgb, k * _LineColor.a), max(col.a, k * _LineColor.a * fragColor.a));
}
