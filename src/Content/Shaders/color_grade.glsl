#version 330
// Colour grade: brightness, then saturation around the luminance, then contrast around mid grey.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform float _Brightness;
uniform float _Saturation;
uniform float _Contrast;
out vec4 finalColor;

void main()
{
    vec3 c = texture(texture0, fragTexCoord).rgb * _Brightness;
    float l = dot(c, vec3(0.2125, 0.7154, 0.0721));
    c = mix(vec3(l), c, _Saturation);
    c = mix(vec3(0.5), c, _Contrast);
    finalColor = vec4(c, 1.0);
}
