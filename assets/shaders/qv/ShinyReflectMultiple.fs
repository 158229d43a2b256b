#version 330
// A sheen band travelling diagonally over a sprite packed in an atlas: the band runs across the sprite, not the atlas.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform sampler2D _MainTex2;
uniform vec4 colDiffuse;
uniform float _Value2;      // band width
uniform float _Value3;      // intensity
uniform float _Value4;      // light only (0 keeps the picture, 1 shows just the light)
uniform float _Value5;      // bump: brighter parts catch more light
uniform float _Alpha;
uniform float _Distortion;  // band position, 0..1 across the picture
uniform vec4 _TexcoordAtlas; // the sprite's rectangle in the atlas
out vec4 finalColor;

void main()
{
    vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    vec2 uv = (fragTexCoord - _TexcoordAtlas.xy) / max(_TexcoordAtlas.zw, vec2(1e-5));
    float width = max(_Value2, 0.001);
    float d = (uv.x + (1.0 - uv.y)) * 0.5;
    float centre = mix(-width, 1.0 + width, _Distortion);
    float t = clamp((d - centre) / (2.0 * width) + 0.5, 0.0, 1.0);
    float light = texture(_MainTex2, vec2(t, 0.5)).r * _Value3;
    float lum = dot(base.rgb, vec3(0.299, 0.587, 0.114));
    light *= 1.0 + _Value5 * (lum - 0.5) * 2.0;
    vec3 lit = base.rgb + vec3(light);
    vec3 rgb = mix(lit, vec3(light), _Value4);
    finalColor = vec4(rgb, base.a * _Alpha);
}
