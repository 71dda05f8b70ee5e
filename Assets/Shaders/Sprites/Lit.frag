#version 330
// Sprites under 2D lights, lit at every pixel: the layer's global light plus each point light that reaches
// the pixel's world point, fading from the inner to the outer radius. The sum scales the sprite's colour,
// which is then clamped, as a light cannot make a colour brighter than white.

#define MAX_LIGHTS 16

in vec2 fragTexCoord;
in vec4 fragColor;
in vec2 fragWorld;
uniform sampler2D mainTex;
uniform vec3 globalLight;
uniform int lightCount;
uniform vec4 lightShape[MAX_LIGHTS];      // world x, y, inner radius, outer radius
uniform vec4 lightStrength[MAX_LIGHTS];   // colour x alpha x intensity, falloff exponent
out vec4 finalColor;

void main()
{
    vec3 light = globalLight;
    for (int i = 0; i < lightCount; i++)
    {
        vec4 s = lightShape[i];
        float d = distance(fragWorld, s.xy);
        float reach = d <= s.z ? 1.0 : (d >= s.w ? 0.0 : pow(1.0 - (d - s.z) / (s.w - s.z), lightStrength[i].w));
        light += lightStrength[i].rgb * reach;
    }
    finalColor = texture(mainTex, fragTexCoord) * vec4(clamp(fragColor.rgb * light, 0.0, 1.0), fragColor.a);
}
