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
    fragTexCoord = vertexTexCoord;
    fragLit = vec4(albedo.rgb * light, albedo.a);
    fragGlowDepth = vec4(emission + vertexTangent.rgb, dot(world - cameraPosition, cameraForward));
    fragAlbedo = albedo;
    fragPosition = world;
    fragNormal = n;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
