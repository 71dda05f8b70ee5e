#version 330
// The picture times a tint colour property: the simplest material shader.

in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D mainTex;
uniform vec4 _TintColor;
out vec4 finalColor;

void main()
{
    finalColor = texture(mainTex, fragTexCoord) * fragColor * _TintColor;
}
