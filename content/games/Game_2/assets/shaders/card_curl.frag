#version 330
// The rub card's two sides: the back (texture0) where the card is seen from above, the face (_SecTex) where a
// rolled edge shows its underside, and the face all over as _Lerp goes to 1. The roll is shaded by its slope.
in vec2 fragTexCoord;
in vec2 fragFaceCoord;
in vec4 fragColor;
in float fragSide;
uniform sampler2D texture0;
uniform sampler2D _SecTex;
uniform float _Lerp;
out vec4 finalColor;

void main()
{
    vec4 back = texture(texture0, fragTexCoord);
    vec4 under = texture(_SecTex, fragFaceCoord);
    vec4 face = texture(_SecTex, fragTexCoord);
    vec4 seen = fragSide >= 0.0 ? back : under;
    vec4 colour = mix(seen, face, clamp(_Lerp, 0.0, 1.0));
    float shade = mix(0.55, 1.0, abs(fragSide));
    colour.rgb *= mix(shade, 1.0, _Lerp);
    if (colour.a < 0.02) discard;
    finalColor = vec4(colour.rgb, colour.a) * vec4(1.0, 1.0, 1.0, fragColor.a);
}
