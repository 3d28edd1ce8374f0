#version 330
// The jade badge at the table's centre: a radial glow from _GlowColor to _EdgeColor with a sheen that sweeps
// across it every four seconds of _UTime. The widget's own colour (what shows where no shader runs) gives only
// the alpha here.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform float _UTime;
uniform vec4 _GlowColor;
uniform vec4 _EdgeColor;
out vec4 finalColor;

void main()
{
    float r = length(fragTexCoord - vec2(0.5)) * 2.0;
    vec3 colour = mix(_GlowColor.rgb, _EdgeColor.rgb, smoothstep(0.1, 1.4, r));
    float band = fragTexCoord.x + fragTexCoord.y - 3.0 * fract(_UTime * 0.25) + 0.5;
    colour += 0.35 * smoothstep(0.12, 0.0, abs(band));
    finalColor = vec4(colour, fragColor.a);
}
