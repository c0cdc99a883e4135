#version 330

// Positions arrive in the engine's own (left-handed) world frame; the view matrix turns them into
// the right-handed eye space OpenGL expects. Colour, sunlight, ambient light and glow are worked out
// per vertex (exact for flat faces) so that each pixel costs little on a software renderer; fog goes
// by the depth in front of the camera, which interpolates exactly across a triangle.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
in vec4 vertexTangent;   // merged static batches carry their glow colour here

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;

uniform vec4 baseColor;
uniform vec3 emission;
uniform vec3 cameraPosition;
uniform vec3 cameraForward;
uniform vec3 ambientColor;
uniform vec3 sunDirection;      // the way the light travels
uniform vec3 sunColor;          // colour times intensity; black when there is no sun

#ifdef VERTEX_LIGHTS
// Large surfaces, finely split, take their point and spot lights here instead of per pixel (see lit.fs).
uniform vec4 pointPositionRange[POINT_LIGHTS];
uniform vec4 pointColor[POINT_LIGHTS];
uniform vec4 pointDirection[POINT_LIGHTS];
#endif

out vec2 fragTexCoord;
out vec4 fragLit;        // surface colour times light, with its alpha
out vec4 fragGlowDepth;  // rgb glow, a depth in front of the camera
out vec4 fragAlbedo;     // surface colour before light (for point lights)
out vec3 fragPosition;
out vec3 fragNormal;

void main()
{
#ifdef WORLD_SPACE
    // Merged static geometry is already in world space with unit normals.
    vec3 world = vertexPosition;
    vec3 n = vertexNormal;
#else
    vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
    vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
#endif
    vec4 albedo = baseColor * vertexColor;
    vec3 light = ambientColor + sunColor * max(dot(n, -sunDirection), 0.0);
#ifdef VERTEX_LIGHTS
    for (int i = 0; i < POINT_LIGHTS; i++)
    {
        vec3 toLight = pointPositionRange[i].xyz - world;
        float d2 = dot(toLight, toLight);
        vec3 l = toLight * inversesqrt(max(d2, 1e-8));
        float x2 = d2 * pointPositionRange[i].w;
        float fade = clamp(1.0 - x2, 0.0, 1.0) / (1.0 + 25.0 * x2);
        float cone = clamp((dot(-l, pointDirection[i].xyz) - pointColor[i].w) * pointDirection[i].w, 0.0, 1.0);
        light += pointColor[i].rgb * (max(dot(n, l), 0.0) * fade * cone);
    }
#endif
    fragTexCoord = vertexTexCoord;
    fragLit = vec4(albedo.rgb * light, albedo.a);
    fragGlowDepth = vec4(emission + vertexTangent.rgb, dot(world - cameraPosition, cameraForward));
    fragAlbedo = albedo;
    fragPosition = world;
    fragNormal = n;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
