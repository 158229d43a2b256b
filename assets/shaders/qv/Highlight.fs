#version 330
// A glow: the picture brightened towards white by _Light, keeping its alpha.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform float _Light;
out vec4 finalColor;

void main()
{
    vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    vec3 rgb = base.rgb * (1.0 + _Light) + vec3(0.25 * _Light);
    finalColor = vec4(min(rgb, vec3(1.0)), base.a);
}
