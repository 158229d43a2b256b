#version 330
// The picture turned by _rZ degrees about its centre inside its own quad; what turns out of the picture is transparent.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform float _rZ;
uniform vec4 _TexcoordAtlas;
out vec4 finalColor;

void main()
{
    vec4 atlas = _TexcoordAtlas.z > 0.0 ? _TexcoordAtlas : vec4(0.0, 0.0, 1.0, 1.0);
    vec2 uv = (fragTexCoord - atlas.xy) / atlas.zw - vec2(0.5);
    float a = radians(_rZ);
    vec2 turned = vec2(cos(a) * uv.x - sin(a) * uv.y, sin(a) * uv.x + cos(a) * uv.y) + vec2(0.5);
    if (turned.x < 0.0 || turned.y < 0.0 || turned.x > 1.0 || turned.y > 1.0)
    {
        finalColor = vec4(0.0);
        return;
    }
    finalColor = texture(texture0, atlas.xy + turned * atlas.zw) * colDiffuse * fragColor;
}
