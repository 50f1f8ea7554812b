#version 330
// Custom/UI/Default. Two switches, each on when its material enables the keyword or sets the property:
//   IS_GRAY / _IsGray         draws in grey: the luminance of the tinted colour, alpha kept
//   USE_2D_CLIP / _Use2DClip  drops what falls outside _ClipRect (framebuffer pixels: x0, y0, x1, y1,
//                             origin bottom-left, as gl_FragCoord counts them)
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
