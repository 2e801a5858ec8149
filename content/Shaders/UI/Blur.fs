#version 330

// The kit's blur pass: each texel averaged with eight texels along the offset "_Parameter" (x, y) and its
// opposite (z, w), in texture units, weighted like a small Gaussian. Two passes along perpendicular offsets make
// one step of the overlay's blur; its steps grow by a factor of three, so the last few carry most of its width.

in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 _Parameter;

out vec4 finalColor;

void main()
{
    vec4 c = texture(texture0, fragTexCoord) * 0.2;
    c += (texture(texture0, fragTexCoord + _Parameter.xy) + texture(texture0, fragTexCoord + _Parameter.zw)) * 0.15;
    c += (texture(texture0, fragTexCoord + 2.0 * _Parameter.xy) + texture(texture0, fragTexCoord + 2.0 * _Parameter.zw)) * 0.12;
    c += (texture(texture0, fragTexCoord + 3.0 * _Parameter.xy) + texture(texture0, fragTexCoord + 3.0 * _Parameter.zw)) * 0.08;
    c += (texture(texture0, fragTexCoord + 4.0 * _Parameter.xy) + texture(texture0, fragTexCoord + 4.0 * _Parameter.zw)) * 0.05;
    finalColor = c;
}
