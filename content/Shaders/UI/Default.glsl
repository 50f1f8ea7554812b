// Shader "Custom/UI/Default"
// Every UI quad and glyph. Both stages are in this one source: the window compiles it once with VERTEX
// and once with FRAGMENT defined, after its own "#version 330" line.
// Float properties and keywords (a switch is on when its material sets the property to 1 or enables the
// keyword; the window feeds both into the same uniform):
//   _IsGray     / IS_GRAY      draw in grey: the luminance of the tinted colour, alpha kept
//   _Use2DClip  / USE_2D_CLIP  drop what falls outside _ClipRect (framebuffer pixels x0, y0, x1, y1,
//                              origin bottom-left, as gl_FragCoord counts them)

#ifdef VERTEX
// positions arrive in framebuffer pixels; the colour is the graphic's tint with the group opacity in it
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
#endif

#ifdef FRAGMENT
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform float _IsGray;
uniform float _Use2DClip;
uniform vec4 _ClipRect;

out vec4 finalColor;

void main()
{
    vec4 color = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
    if (_Use2DClip > 0.5)
    {
        vec2 p = gl_FragCoord.xy;
        if (p.x < _ClipRect.x || p.y < _ClipRect.y || p.x >= _ClipRect.z || p.y >= _ClipRect.w) discard;
    }
    if (_IsGray > 0.5)
    {
        float luminance = dot(color.rgb, vec3(0.299, 0.587, 0.114));
        color.rgb = vec3(luminance);
    }
    finalColor = color;
}
#endif
