#version 330

// Screen fader: covers the picture in _Color where the mask reaches _Range. _Range 0 covers everything;
// as it rises the cover opens from the mask's dark parts first, with a soft edge. Without a mask the
// renderer binds white, so the cover stays whole until the fader switches the surface off.
in vec2 fragTexCoord;
out vec4 finalColor;

uniform sampler2D _MaskTex;
uniform float _Range;
uniform vec4 _Color;

const float Edge = 0.05;

void main()
{
    float mask = texture(_MaskTex, fragTexCoord).r;
    float covered = _Range <= 0.0 ? 1.0 : smoothstep(_Range - Edge, _Range, mask);
    finalColor = vec4(_Color.rgb, _Color.a * covered);
}
