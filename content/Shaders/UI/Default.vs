#version 330
// Custom/UI/Default: every UI quad and glyph. Positions arrive in window pixels; the colour is the
// graphic's tint with the group opacity already multiplied in.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;

uniform mat4 mvp;

out vec2 fragTexCoord;
out vec4 fragColor;

void main()
{
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
