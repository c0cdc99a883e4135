#version 330

// Built in several forms: POINT_LIGHTS n for surfaces that n nearby point or spot lights reach (a fixed
// count, so the loop unrolls; with VERTEX_LIGHTS lit.vs adds them per vertex instead), FOG_EXP for
// exponential fog. The plain form is kept to a few operations a
// pixel, since a software renderer pays for every one.

in vec2 fragTexCoord;
in vec4 fragLit;
in vec4 fragGlowDepth;

uniform sampler2D texture0;
uniform vec3 fogColor;
// Linear fog (and none: all zero) is clamp(depth * x + y); exponential fog is 1 - 2^-(k or k·k) with
// k = depth * z and w = 1 for the squared form.
uniform vec4 fogParams;

#if defined(POINT_LIGHTS) && !defined(VERTEX_LIGHTS)
in vec4 fragAlbedo;
in vec3 fragPosition;
in vec3 fragNormal;
uniform vec4 pointPositionRange[POINT_LIGHTS];   // xyz position, w 1 / range²
uniform vec4 pointColor[POINT_LIGHTS];           // rgb colour times intensity, w cosine of the cone's edge (-2 for a point light)
uniform vec4 pointDirection[POINT_LIGHTS];       // xyz spot direction (zero for a point light), w 1 / (inner - edge cosine)
#endif

out vec4 finalColor;

void main()
{
    vec4 tex = texture(texture0, fragTexCoord);
    vec3 rgb = tex.rgb * fragLit.rgb;
#if defined(POINT_LIGHTS) && !defined(VERTEX_LIGHTS)
    vec3 n = normalize(fragNormal);
    vec3 extra = vec3(0.0);
    for (int i = 0; i < POINT_LIGHTS; i++)
    {
        vec3 toLight = pointPositionRange[i].xyz - fragPosition;
        float d2 = dot(toLight, toLight);
        vec3 l = toLight * inversesqrt(max(d2, 1e-8));
        // Falls off much like the inverse square near the light and reaches zero at its range.
        float x2 = d2 * pointPositionRange[i].w;
        float fade = clamp(1.0 - x2, 0.0, 1.0) / (1.0 + 25.0 * x2);
        float cone = clamp((dot(-l, pointDirection[i].xyz) - pointColor[i].w) * pointDirection[i].w, 0.0, 1.0);
        extra += pointColor[i].rgb * (max(dot(n, l), 0.0) * fade * cone);
    }
    rgb += tex.rgb * fragAlbedo.rgb * extra;
#endif
    rgb += fragGlowDepth.rgb;
#ifdef FOG_EXP
    float k = fragGlowDepth.a * fogParams.z;
    float fog = 1.0 - exp2(-k * mix(1.0, k, fogParams.w));
#else
    float fog = clamp(fragGlowDepth.a * fogParams.x + fogParams.y, 0.0, 1.0);
#endif
    finalColor = vec4(mix(rgb, fogColor, fog), tex.a * fragLit.a);
}
