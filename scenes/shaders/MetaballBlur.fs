#version 330
// The liquid pass's blur: the mean of the four taps of a four-tap blit. Run again and again with the taps
// farther apart, it spreads each soft drop into its neighbours.
// Transparent in, transparent out.
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform vec2 tapOffsets[4];
out vec4 finalColor;

void main()
{
    finalColor = 0.25 * (texture(texture0, fragTexCoord + tapOffsets[0])
                       + texture(texture0, fragTexCoord + tapOffsets[1])
                       + texture(texture0, fragTexCoord + tapOffsets[2])
                       + texture(texture0, fragTexCoord + tapOffsets[3]));
}
