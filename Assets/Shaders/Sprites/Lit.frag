#version 330
// Sprites under 2D lights, lit at every pixel: the layer's global light plus each point light that reaches
// the pixel's world point, fading from the inner to the outer radius. The sum scales the sprite's colour,
// which is then clamped, as a light cannot make a colour brighter than white.
// The renderer builds it with LIGHT_SLOTS set to the fewest slots that hold a layer's point lights, as a
// loop of fixed length runs much faster than one of a uniform's length; unused slots have no reach.

#ifndef LIGHT_SLOTS
#define LIGHT_SLOTS 16
#endif

in vec2 fragTexCoord;
in vec4 fragColor;
in vec2 fragWorld;
uniform sampler2D mainTex;
uniform vec3 globalLight;
#if LIGHT_SLOTS > 0
uniform vec4 lightShape[LIGHT_SLOTS];      // world x, y, inner radius, outer radius
uniform vec4 lightStrength[LIGHT_SLOTS];   // colour x alpha x intensity, falloff exponent
#endif
out vec4 finalColor;

void main()
{
    vec3 light = globalLight;
#if LIGHT_SLOTS > 0
    for (int i = 0; i < LIGHT_SLOTS; i++)
    {
        vec4 s = lightShape[i];
        vec2 off = fragWorld - s.xy;
        float d2 = dot(off, off);
        if (d2 >= s.w * s.w) continue;
        float d = sqrt(d2);
        float reach = d <= s.z ? 1.0 : pow(1.0 - (d - s.z) / (s.w - s.z), lightStrength[i].w);
        light += lightStrength[i].rgb * reach;
    }
#endif
    finalColor = texture(mainTex, fragTexCoord) * vec4(clamp(fragColor.rgb * light, 0.0, 1.0), fragColor.a);
}
