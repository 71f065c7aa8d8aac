#version 330
// The liquid pass's composite. The blurred liquid's coverage (alpha) is cut at _Cutoff: above it is liquid,
// below it nothing, so drops whose blurred images overlap become one surface. A band just inside the cut,
// _Stroke deep in coverage, is the edge in _StrokeColor; the body is _Color, a little deeper where the
// liquid is thick. Both steps are smoothed over about one screen pixel, so the edge is clean, not jagged.
// Written with alpha: the background shows wherever the liquid is not.
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform vec4 _Color;
uniform vec4 _StrokeColor;
uniform float _Cutoff;
uniform float _Stroke;
uniform float _Depth;
out vec4 finalColor;

void main()
{
    float a = texture(texture0, fragTexCoord).a;
    float aa = max(fwidth(a) * 0.75, 0.002);
    float inside = smoothstep(_Cutoff - aa, _Cutoff + aa, a);
    float body = smoothstep(_Cutoff + _Stroke - aa, _Cutoff + _Stroke + aa, a);
    float thick = smoothstep(_Cutoff + _Stroke, 1.0, a);
    vec4 fill = vec4(_Color.rgb * (1.0 - _Depth * thick), _Color.a);
    vec4 colour = mix(_StrokeColor, fill, body);
    finalColor = vec4(colour.rgb, colour.a * inside);
}
