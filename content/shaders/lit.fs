#version 330

#define MAX_POINT_LIGHTS 8

in vec3 fragPosition;
in vec2 fragTexCoord;
in vec3 fragNormal;
in vec4 fragColor;
in vec3 fragEmission;

uniform sampler2D texture0;
uniform vec4 baseColor;
uniform vec3 emission;

uniform vec3 cameraPosition;
uniform vec3 ambientColor;
uniform vec3 sunDirection;      // the way the light travels
uniform vec3 sunColor;          // colour times intensity; black when there is no sun

uniform int pointCount;
uniform vec4 pointPositionRange[MAX_POINT_LIGHTS];   // xyz position, w range
uniform vec4 pointColor[MAX_POINT_LIGHTS];           // rgb colour times intensity, w spot cosine cut-off (-1: point light)
uniform vec4 pointDirection[MAX_POINT_LIGHTS];       // xyz spot direction, w cosine of the inner cone

uniform vec3 fogColor;
uniform vec3 fogParams;         // x start, y end, z 1 when fog is on

out vec4 finalColor;

void main()
{
    vec4 albedo = texture(texture0, fragTexCoord) * baseColor * fragColor;
    vec3 n = normalize(fragNormal);

    vec3 light = ambientColor + sunColor * max(dot(n, -sunDirection), 0.0);
    for (int i = 0; i < pointCount; i++)
    {
        vec3 toLight = pointPositionRange[i].xyz - fragPosition;
        float dist = length(toLight);
        vec3 l = toLight / max(dist, 0.0001);
        float fade = clamp(1.0 - dist / pointPositionRange[i].w, 0.0, 1.0);
        float cone = 1.0;
        if (pointColor[i].w > -1.0)
        {
            float c = dot(-l, pointDirection[i].xyz);
            cone = smoothstep(pointColor[i].w, pointDirection[i].w, c);
        }
        light += pointColor[i].rgb * max(dot(n, l), 0.0) * fade * fade * cone;
    }

    vec3 rgb = albedo.rgb * light + emission + fragEmission;
    if (fogParams.z > 0.5)
    {
        float d = distance(cameraPosition, fragPosition);
        float f = clamp((d - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
        rgb = mix(rgb, fogColor, f);
    }
    finalColor = vec4(rgb, albedo.a);
}
