#version 330
// The liquid pass's composite. The blurred liquid's coverage (alpha) is cut at _Cutoff: above it is liquid,
// below it nothing, so drops whose blurred images overlap become one surface. A band just inside the cut,
// _Stroke deep in coverage, is the edge in _StrokeColor; the body is _Color, a little deeper where the
// liquid is thick. Both steps are smoothed over about one screen pixel, so the edge is clean, not jagged.
// _Pattern marks the surface so liquids differ by more than hue (for colour-blind players): 1 draws pale
// ripple lines across the body (water), 2 a crust of darker plates between glowing cracks (lava), 0 nothing.
// Written with alpha: the background shows wherever the liquid is not.
// Transparent in, transparent out.
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform vec4 _Color;
uniform vec4 _StrokeColor;
uniform float _Cutoff;
uniform float _Stroke;
uniform float _Depth;
uniform float _Pattern;
out vec4 finalColor;

float hash(vec2 p)
{
    return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453);
}

// How far a point (in cells) is from the nearest crack between the cells of a jittered grid.
float crackDistance(vec2 p)
{
    vec2 cell = floor(p), inCell = fract(p);
    float nearest = 8.0, second = 8.0;
    for (int y = -1; y <= 1; y++)
    for (int x = -1; x <= 1; x++)
    {
        vec2 g = vec2(x, y);
        vec2 seed = vec2(hash(cell + g), hash(cell + g + 17.0));
        float d = length(g + seed - inCell);
        if (d < nearest) { second = nearest; nearest = d; }
        else if (d < second) second = d;
    }
    return second - nearest;
}

vec3 patterned(vec3 body, vec2 pixel)
{
    if (_Pattern > 1.5)
    {
        // Lava: plates a little darker, cracks brighter than the body.
        float crack = 1.0 - smoothstep(0.05, 0.16, crackDistance(pixel / 28.0));
        vec3 plate = body * 0.8;
        vec3 glow = min(body * 1.25 + vec3(0.12, 0.1, 0.0), vec3(1.0));
        return mix(plate, glow, crack);
    }
    if (_Pattern > 0.5)
    {
        // Water: thin wavy lines of light.
        float wave = sin((pixel.y + 4.0 * sin(pixel.x * 0.07)) * 0.28);
        float line = smoothstep(0.82, 0.97, wave);
        return mix(body, vec3(1.0), line * 0.45);
    }
    return body;
}

void main()
{
    float a = texture(texture0, fragTexCoord).a;
    float aa = max(fwidth(a) * 0.75, 0.002);
    float inside = smoothstep(_Cutoff - aa, _Cutoff + aa, a);
    if (inside <= 0.0)
    {
        finalColor = vec4(0.0);
        return;
    }
    float body = smoothstep(_Cutoff + _Stroke - aa, _Cutoff + _Stroke + aa, a);
    float thick = smoothstep(_Cutoff + _Stroke, 1.0, a);
    vec3 fill = patterned(_Color.rgb * (1.0 - _Depth * thick), gl_FragCoord.xy);
    vec4 colour = mix(_StrokeColor, vec4(fill, _Color.a), body);
    finalColor = vec4(colour.rgb, colour.a * inside);
}
