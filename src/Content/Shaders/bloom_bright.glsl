#version 330
// Bloom pass 0: keep what is brighter than the threshold, fading in softly above it.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 _colorThreshold;
out vec4 finalColor;

void main()
{
    vec3 c = texture(texture0, fragTexCoord).rgb;
    vec3 t = _colorThreshold.rgb;
    vec3 over = max(c - t, vec3(0.0)) / max(vec3(1.0) - t, vec3(0.001));
    float k = smoothstep(0.0, 1.0, max(over.r, max(over.g, over.b)));
    finalColor = vec4(c * k, 1.0);
}
