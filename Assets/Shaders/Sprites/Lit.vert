#version 330
// The stock sprite vertex stage, passing on the world point each corner came from. It rides in the normal
// as (x, y, 1), which the library scales to length one; dividing by z gives the point back.

in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
uniform mat4 mvp;
out vec2 fragTexCoord;
out vec4 fragColor;
out vec2 fragWorld;

void main()
{
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    fragWorld = vertexNormal.xy / vertexNormal.z;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
