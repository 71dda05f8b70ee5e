#version 330
// Old monitor: curved glass, rolling scanlines, static, flicker, colour split and a dark rim.

in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D mainTex;
uniform float time;
uniform vec4 drawRect;
uniform float _ScanlineIntensity, _ScanlineCount, _ScanlineSpeed, _NoiseIntensity, _GlitchIntensity, _GlitchSpeed;
uniform float _DistortionAmount, _ChromaticAberration, _VignetteIntensity, _FlickerSpeed, _FlickerIntensity, _Brightness, _Contrast;
out vec4 finalColor;

float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }

void main()
{
    vec2 local = (gl_FragCoord.xy - drawRect.xy) / max(drawRect.zw, vec2(1.0));
    vec2 c = local - 0.5;
    vec2 bend = c * dot(c, c) * _DistortionAmount * 4.0;
    float line = floor(local.y * 60.0);
    float glitch = (hash(vec2(line, floor(time * _GlitchSpeed * 10.0))) - 0.5) * _GlitchIntensity * 0.1;
    vec2 uv = fragTexCoord + vec2(bend.x + glitch, -bend.y);
    vec4 col;
    col.r = texture(mainTex, uv + vec2(_ChromaticAberration, 0.0)).r;
    col.g = texture(mainTex, uv).g;
    col.b = texture(mainTex, uv - vec2(_ChromaticAberration, 0.0)).b;
    col.a = texture(mainTex, uv).a;
    float scan = 0.5 + 0.5 * sin((local.y + time * _ScanlineSpeed * 0.05) * _ScanlineCount * 6.28318);
    col.rgb *= 1.0 - _ScanlineIntensity * scan;
    col.rgb += (hash(local * 800.0 + fract(time) * 37.0) - 0.5) * _NoiseIntensity;
    col.rgb *= 1.0 - _FlickerIntensity * (0.5 + 0.5 * sin(time * _FlickerSpeed * 6.28318));
    col.rgb *= 1.0 - _VignetteIntensity * smoothstep(0.2, 0.75, length(c));
    col.rgb = (col.rgb - 0.5) * _Contrast + 0.5;
    col.rgb *= _Brightness;
    finalColor = vec4(clamp(col.rgb, 0.0, 1.0), col.a) * fragColor;
}
