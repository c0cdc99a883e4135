#version 330

// Built in several forms: POINT_LIGHTS for surfaces that nearby point or spot lights reach, FOG_EXP for
// exponential fog. The plain form is kept to a few operations a pixel, since a software renderer pays
// for every one.

in vec2 fragTexCoord;
in vec4 fragLit;
in vec4 fragGlowDepth;

uniform sampler2D texture0;
uniform vec3 fogColor;
// Linear fog (and none: all zero) is clamp(depth * x + y); exponential fog is 1 - 2^-(k or k·k) with
// k = depth * z and w = 1 for the squared form.
uniform vec4 fogParams;

#ifdef POINT_LIGHTS
#define MAX_POINT_LIGHTS 8
in vec4 fragAlbedo;
in vec3 fragPosition;
in vec3 fragNormal;
uniform int pointCount;
uniform vec4 pointPositionRange[MAX_POINT_LIGHTS];   // xyz position, w range
uniform vec4 pointColor[MAX_POINT_LIGHTS];           // rgb colour times intensity, w spot cosine cut-off (below -1: point light)
uniform vec4 pointDirection[MAX_POINT_LIGHTS];       // xyz spot direction, w cosine of the inner cone
#endif

out vec4 finalColor;

void main()
{
    vec4 tex = texture(texture0, fragTexCoord);
    vec3 rgb = tex.rgb * fragLit.rgb;
#ifdef POINT_LIGHTS
    vec3 n = normalize(fragNormal);
    vec3 extra = vec3(0.0);
    for (int i = 0; i < pointCount; i++)
    {
        vec3 toLight = pointPositionRange[i].xyz - fragPosition;
        float dist = length(toLight);
        vec3 l = toLight / max(dist, 0.0001);
        float fade = clamp(1.0 - dist / pointPositionRange[i].w, 0.0, 1.0);
        float cone = 1.0;
        if (pointColor[i].w > -1.5) cone = smoothstep(pointColor[i].w, pointDirection[i].w, dot(-l, pointDirection[i].xyz));
        extra += pointColor[i].rgb * max(dot(n, l), 0.0) * fade * fade * cone;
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
