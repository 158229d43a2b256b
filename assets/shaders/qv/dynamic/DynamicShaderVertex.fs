#version 330
// The dynamic material with its brightness taken per vertex: the vertex colour's alpha scales the brightness.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform sampler2D _MainTex2;
uniform vec4 colDiffuse;
uniform float _Brightness;
uniform float _BrightnessM;
uniform int _ShinyOn;
uniform float _LightSize;
uniform float _Intensity;
uniform float _OnlyLight;
uniform float _LightBump;
uniform vec4 _ColorShiny;
uniform float _Distortion;
uniform vec4 _TexcoordAtlas;
out vec4 finalColor;

void main()
{
    vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    vec3 rgb = base.rgb * _BrightnessM + vec3(_Brightness * fragColor.a);
    if (_ShinyOn != 0)
    {
        vec4 atlas = _TexcoordAtlas.z > 0.0 ? _TexcoordAtlas : vec4(0.0, 0.0, 1.0, 1.0);
        vec2 uv = (fragTexCoord - atlas.xy) / atlas.zw;
        float width = max(_LightSize, 0.001);
        float d = (uv.x + (1.0 - uv.y)) * 0.5;
        float centre = mix(-width, 1.0 + width, _Distortion);
        float t = clamp((d - centre) / (2.0 * width) + 0.5, 0.0, 1.0);
        float light = texture(_MainTex2, vec2(t, 0.5)).r * _Intensity;
        float lum = dot(base.rgb, vec3(0.299, 0.587, 0.114));
        light *= 1.0 + _LightBump * (lum - 0.5) * 2.0;
        vec3 shine = _ColorShiny.rgb * light;
        rgb = mix(rgb + shine, shine, _OnlyLight);
    }
    finalColor = vec4(clamp(rgb, 0.0, 1.0), base.a);
}
