#version 330
// Bloom pass 1: a 9-tap Gaussian along _offsets (in source pixels).
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 _offsets;
uniform vec2 texelSize;
out vec4 finalColor;

void main()
{
    vec2 o = _offsets.xy * texelSize;
    vec3 s = texture(texture0, fragTexCoord).rgb * 0.227027;
    s += (texture(texture0, fragTexCoord + o).rgb + texture(texture0, fragTexCoord - o).rgb) * 0.1945946;
    s += (texture(texture0, fragTexCoord + 2.0 * o).rgb + texture(texture0, fragTexCoord - 2.0 * o).rgb) * 0.1216216;
    s += (texture(texture0, fragTexCoord + 3.0 * o).rgb + texture(texture0, fragTexCoord - 3.0 * o).rgb) * 0.054054;
    s += (texture(texture0, fragTexCoord + 4.0 * o).rgb + texture(texture0, fragTexCoord - 4.0 * o).rgb) * 0.016216;
    finalColor = vec4(s, 1.0);
}
