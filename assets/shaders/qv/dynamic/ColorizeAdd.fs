#version 330
// The picture's brightness in the drawing colour (a colourised silhouette), blended by the material's factors.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform int MySrcMode;
uniform int MyDstMode;
out vec4 finalColor;

void main()
{
    vec4 base = texture(texture0, fragTexCoord);
    float lum = dot(base.rgb, vec3(0.299, 0.587, 0.114));
    vec4 tint = colDiffuse * fragColor;
    finalColor = vec4(tint.rgb * lum, base.a * tint.a);
}
