#version 330
// Every stock post effect in one pass over a camera's picture. Switched-off effects cost a branch each.

in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
out vec4 finalColor;

uniform float time;
uniform vec2 texelSize;      // 1 / picture size
uniform vec4 viewRect;       // the camera's rect in picture uv (x, y, w, h)

uniform float caOn, caExposure, caContrast, caHue, caSaturation;
uniform vec4 caFilter;
uniform float wbOn, wbTemperature, wbTint;
uniform float stOn, stBalance;
uniform vec3 stShadows, stHighlights;
uniform float cmOn;
uniform vec3 cmRed, cmGreen, cmBlue;
uniform float vgOn, vgIntensity, vgSmoothness, vgRounded;
uniform vec3 vgColor;
uniform vec2 vgCenter;
uniform float grOn, grIntensity, grResponse, grSize;
uniform float ldOn, ldIntensity, ldScale;
uniform vec2 ldMul, ldCenter;
uniform float chOn, chIntensity;
uniform float blOn, blThreshold, blIntensity, blScatter;
uniform vec3 blTint;
uniform float dvOn, dvIntensity, dvEdges;
uniform vec2 dvOffset;
uniform float ovOn, ovIntensity, ovThreshold, ovBlend, ovTiling, ovAspect;
uniform sampler2D ovTex;
uniform float aoOn, aoIntensity, aoDistance, aoOnly;
uniform float scOn, scIntensity, scAmount, scSpeed;
uniform float tmMode;

float luma(vec3 c) { return dot(c, vec3(0.2126, 0.7152, 0.0722)); }

vec3 hueRotate(vec3 c, float degrees)
{
    float a = radians(degrees);
    vec3 k = vec3(0.57735);
    float cs = cos(a);
    return c * cs + cross(k, c) * sin(a) + k * dot(k, c) * (1.0 - cs);
}

float hash(vec2 p) { return fract(sin(dot(p, vec2(12.9898, 78.233))) * 43758.5453); }

vec2 toPicture(vec2 local) { return viewRect.xy + local * viewRect.zw; }

// The picture holds colours multiplied by their alpha; the effects work on the colours themselves.
vec3 sampleColor(vec2 local)
{
    vec2 uv = clamp(toPicture(local), viewRect.xy, viewRect.xy + viewRect.zw);
    vec4 t = texture(texture0, uv);
    return t.a > 0.0 ? t.rgb / t.a : vec3(0.0);
}

void main()
{
    vec2 local = (fragTexCoord - viewRect.xy) / viewRect.zw;
    float aspect = (viewRect.z / texelSize.x) / max(viewRect.w / texelSize.y, 1.0);

    if (ldOn > 0.5 && ldIntensity != 0.0)
    {
        vec2 p = (local - ldCenter) * vec2(aspect, 1.0);
        float r2 = dot(p, p);
        vec2 k = ldMul * ldIntensity * 0.5;
        p *= 1.0 + r2 * vec2(k.x, k.y);
        p /= max(ldScale, 0.01);
        local = ldCenter + p / vec2(aspect, 1.0);
    }

    float alpha = texture(texture0, toPicture(clamp(local, 0.0, 1.0))).a;
    vec3 col;
    if (chOn > 0.5 && chIntensity > 0.0)
    {
        vec2 d = (local - 0.5) * chIntensity * 0.03;
        col = vec3(sampleColor(local - d).r, sampleColor(local).g, sampleColor(local + d).b);
    }
    else col = sampleColor(local);

    if (dvOn > 0.5 && dvIntensity > 0.0)
    {
        vec2 off = dvOffset * dvIntensity;
        vec3 ghost = 0.5 * (sampleColor(local + off) + sampleColor(local - off));
        float w = dvIntensity * 0.5;
        if (dvEdges > 0.5) w *= smoothstep(0.1, 0.7, length(local - 0.5) * 1.4);
        col = mix(col, ghost, w);
    }

    if (blOn > 0.5 && blIntensity > 0.0)
    {
        vec3 glow = vec3(0.0);
        float total = 0.0;
        float radius = mix(2.0, 24.0, blScatter);
        for (int i = 0; i < 12; i++)
        {
            float a = float(i) * 2.39996;
            float r = sqrt((float(i) + 0.5) / 12.0) * radius;
            vec2 o = vec2(cos(a), sin(a)) * r * texelSize / viewRect.zw;
            vec3 s = sampleColor(local + o);
            glow += max(s - vec3(blThreshold), vec3(0.0));
            total += 1.0;
        }
        col += glow / total * blIntensity * blTint;
    }

    if (aoOn > 0.5 && aoIntensity > 0.0)
    {
        float centre = luma(col);
        float occ = 0.0;
        float reach = mix(1.0, 12.0, aoDistance);
        for (int i = 0; i < 8; i++)
        {
            float a = float(i) * 0.785398;
            vec2 o = vec2(cos(a), sin(a)) * reach * texelSize / viewRect.zw;
            occ += max(luma(sampleColor(local + o)) - centre, 0.0);
        }
        float ao = clamp(1.0 - occ / 8.0 * aoIntensity * 4.0, 0.0, 1.0);
        col = aoOnly > 0.5 ? vec3(ao) : col * ao;
    }

    if (wbOn > 0.5)
    {
        col *= vec3(1.0 + wbTemperature * 0.003 + wbTint * 0.002, 1.0 - wbTint * 0.004, 1.0 - wbTemperature * 0.003 + wbTint * 0.002);
    }

    if (cmOn > 0.5) col = vec3(dot(col, cmRed), dot(col, cmGreen), dot(col, cmBlue));

    if (caOn > 0.5)
    {
        col *= exp2(caExposure);
        col = (col - 0.5) * (1.0 + caContrast / 100.0) + 0.5;
        col *= caFilter.rgb;
        if (caHue != 0.0) col = hueRotate(col, caHue);
        col = mix(vec3(luma(col)), col, 1.0 + caSaturation / 100.0);
        col = max(col, vec3(0.0));
    }

    if (stOn > 0.5)
    {
        float l = clamp(luma(col) + stBalance / 200.0, 0.0, 1.0);
        vec3 tone = mix(stShadows, stHighlights, l) * 2.0;
        col = mix(col, col * tone, 0.5);
    }

    if (tmMode > 1.5) col = (col * (2.51 * col + 0.03)) / (col * (2.43 * col + 0.59) + 0.14);
    else if (tmMode > 0.5) col = col / (col + vec3(1.0)) * 1.6;

    if (ovOn > 0.5 && ovIntensity > 0.0)
    {
        vec2 ouv = local;
        if (ovAspect > 0.5) ouv.x = (ouv.x - 0.5) * aspect + 0.5;
        ouv = fract(ouv * ovTiling);
        vec4 o = texture(ovTex, vec2(ouv.x, 1.0 - ouv.y));
        float w = ovIntensity * o.a * step(ovThreshold, luma(col));
        vec3 blended;
        if (ovBlend < 0.5) blended = o.rgb;
        else if (ovBlend < 1.5) blended = col + o.rgb;
        else if (ovBlend < 2.5) blended = col * o.rgb;
        else if (ovBlend < 3.5) blended = 1.0 - (1.0 - col) * (1.0 - o.rgb);
        else blended = mix(2.0 * col * o.rgb, 1.0 - 2.0 * (1.0 - col) * (1.0 - o.rgb), step(0.5, col));
        col = mix(col, blended, w);
    }

    if (scOn > 0.5 && scIntensity > 0.0)
    {
        float line = 0.5 + 0.5 * sin((local.y + time * scSpeed * 0.05) * scAmount * 6.28318);
        col *= 1.0 - scIntensity * line;
    }

    if (grOn > 0.5 && grIntensity > 0.0)
    {
        vec2 cell = floor(fragTexCoord / texelSize / grSize);
        float n = hash(cell + fract(time * 13.7) * 91.0) - 0.5;
        float keep = mix(1.0, 1.0 - luma(col), grResponse);
        col += n * grIntensity * 0.5 * keep;
    }

    if (vgOn > 0.5 && vgIntensity > 0.0)
    {
        vec2 d = abs(local - vgCenter) * vgIntensity * 2.0;
        if (vgRounded > 0.5) d.x *= aspect;
        float v = pow(clamp(1.0 - dot(d, d), 0.0, 1.0), vgSmoothness * 5.0 + 0.1);
        col = mix(vgColor, col, v);
    }

    // The pass replaces the camera's rect of its target, which keeps colours multiplied by alpha.
    vec4 c = vec4(clamp(col, 0.0, 1.0), alpha) * fragColor;
    finalColor = vec4(c.rgb * c.a, c.a);
}
