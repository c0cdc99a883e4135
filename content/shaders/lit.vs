#version 330

// Positions arrive in the engine's own (left-handed) world frame; the view matrix turns them into
// the right-handed eye space OpenGL expects.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
in vec4 vertexTangent;   // merged static batches carry their emission colour here

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;

out vec3 fragPosition;
out vec2 fragTexCoord;
out vec3 fragNormal;
out vec4 fragColor;
out vec3 fragEmission;

void main()
{
    fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
    fragTexCoord = vertexTexCoord;
    fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
    fragColor = vertexColor;
    fragEmission = vertexTangent.rgb;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
