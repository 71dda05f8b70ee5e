#version 330

// Screen fader: covers the picture in _Color where the mask reaches _Range. _Range 0 covers everything;
// as it rises the cover opens from the mask's dark parts first, with a soft edge. Without a mask
// (_HasMask 0) the sampler holds no cut-out, so the cover fades out evenly as _Range rises.
in vec2 fragTexCoord;
out vec4 finalColor;

uniform sampler2D _MaskTex;
uniform float _Range;
uniform vec4 _Color;
uniform float _HasMask;

const float Edge = 0.05;

void main()
{
    float covered;
    if (_HasMask > 0.5)
    {
        float mask = texture(_MaskTex, fragTexCoord).r;
        covered = _Range <= 0.0 ? 1.0 : smoothstep(_Range - Edge, _Range, mask);
    }
    else covered = clamp(1.0 - _Range, 0.0, 1.0);
    finalColor = vec4(_Color.rgb, _Color.a * covered);
}
