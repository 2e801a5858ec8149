#version 330

// The kit's distortion image: the source texture sampled through an offset read from a scrolling noise texture.
// The noise's red and green channels (0.5 = no shift) push the lookup in x and y by the strengths; the heat time
// scrolls two copies of the noise against each other so the warp ripples over time.

in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 colDiffuse;

uniform sampler2D _NoiseTex;
uniform vec4 _NoiseTex_ST;
uniform sampler2D _MaskTex;
uniform float _HeatTime;
uniform float _StrengthX;
uniform float _StrengthY;
uniform float _UseMask;
uniform float _ShowSourceTex;
uniform float _MaskAlphaInvert;

out vec4 finalColor;

void main()
{
    vec2 st = _NoiseTex_ST.xy == vec2(0.0) ? vec2(1.0) : _NoiseTex_ST.xy;
    vec2 noiseUv = fragTexCoord * st + _NoiseTex_ST.zw;
    vec4 a = texture(_NoiseTex, fract(noiseUv + vec2(_HeatTime * 0.13, _HeatTime * 0.07)));
    vec4 b = texture(_NoiseTex, fract(noiseUv.yx + vec2(-_HeatTime * 0.05, _HeatTime * 0.11)));
    vec2 shift = vec2(a.r + b.r - 1.0, a.g + b.g - 1.0) * vec2(_StrengthX, _StrengthY);
    vec4 colour = _ShowSourceTex > 0.5 ? texture(texture0, fragTexCoord + shift) : vec4(1.0);
    if (_UseMask > 0.5)
    {
        float m = texture(_MaskTex, fragTexCoord).a;
        colour.a *= _MaskAlphaInvert > 0.5 ? 1.0 - m : m;
    }
    finalColor = colour * fragColor * colDiffuse;
}
