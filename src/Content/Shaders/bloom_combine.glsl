#version 330
// Bloom pass 2: the frame plus the blurred bright parts, tinted and weighted.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform sampler2D _BlurTex;
uniform vec4 _bloomColor;
uniform float _bloomFactor;
out vec4 finalColor;

void main()
{
    vec3 c = texture(texture0, fragTexCoord).rgb;
    vec3 b = texture(_BlurTex, fragTexCoord).rgb;
    finalColor = vec4(c + b * _bloomColor.rgb * _bloomFactor, 1.0);
}
