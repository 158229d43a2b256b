#version 330
// The picture cut by the alpha of a mask texture, blended by the material's factors.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform sampler2D _MaskTex;
uniform vec4 colDiffuse;
uniform int _HasMask;
uniform int MySrcMode;
uniform int MyDstMode;
out vec4 finalColor;

void main()
{
    vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    float mask = _HasMask != 0 ? texture(_MaskTex, fragTexCoord).a : 1.0;
    finalColor = vec4(base.rgb, base.a * mask);
}
