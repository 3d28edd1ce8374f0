namespace Zendrel.Engine.Rendering;

/// <summary>
/// The engine's own GLSL shaders, found by name like content shaders (content of the same name wins). Widgets
/// drawing with a material get "_TargetSize" (width, height, 1/width, 1/height of the target) and "_WidgetRect"
/// (left, bottom, width, height in target pixels, as <c>gl_FragCoord</c> counts them); a material that grabs the
/// screen gets what was drawn before it as "_GrabTexture".
/// </summary>
public static class BuiltInPrograms
{
    /// <summary>Blurs what lies behind the widget: a 3 x 3 binomial (Gaussian) kernel over "_GrabTexture" with taps "_blurSizeXY" pixels apart, under the widget's tint by its alpha.</summary>
    public const string UIGaussianBlur = "UI/GaussianBlur";

    /// <summary>The widget's texture and tint with a slanted band of light crossing it every three seconds of "_UTime".</summary>
    public const string UILightFlow = "UI/LightFlow";

    /// <summary>One four-tap cone pass: the mean of the texels "_BlurOffset" texels ("_MainTex_TexelSize") diagonally away.</summary>
    public const string BlurBoxCone = "Hidden/BlurBoxCone";

    static readonly ShaderSource GaussianBlur = new(UIGaussianBlur, null, """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform sampler2D _GrabTexture;
        uniform vec4 _TargetSize;
        uniform float _blurSizeXY;
        out vec4 finalColor;
        const float weights[3] = float[](1.0, 2.0, 1.0);
        void main()
        {
            vec2 uv = gl_FragCoord.xy * _TargetSize.zw;
            vec2 step = _blurSizeXY * _TargetSize.zw;
            vec3 sum = vec3(0.0);
            for (int j = 0; j < 3; j++)
                for (int i = 0; i < 3; i++)
                    sum += weights[i] * weights[j] * texture(_GrabTexture, uv + vec2(i - 1, j - 1) * step).rgb;
            vec4 tint = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(mix(sum / 16.0, tint.rgb, tint.a), 1.0);
        }
        """);

    static readonly ShaderSource LightFlow = new(UILightFlow, null, """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 _WidgetRect;
        uniform float _UTime;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec2 at = (gl_FragCoord.xy - _WidgetRect.xy) / max(_WidgetRect.zw, vec2(1.0));
            float centre = fract(_UTime / 3.0) * 2.0 - 0.5;
            float band = smoothstep(0.18, 0.0, abs(at.x + 0.25 * at.y - centre));
            finalColor = vec4(mix(base.rgb, vec3(1.0), 0.7 * band), base.a);
        }
        """);

    static readonly ShaderSource Cone = new(BlurBoxCone, null, """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 _MainTex_TexelSize;
        uniform float _BlurOffset;
        out vec4 finalColor;
        void main()
        {
            vec2 o = _BlurOffset * _MainTex_TexelSize.xy;
            finalColor = 0.25 * (texture(texture0, fragTexCoord + vec2(-o.x, -o.y)) + texture(texture0, fragTexCoord + vec2(o.x, -o.y))
                + texture(texture0, fragTexCoord + vec2(-o.x, o.y)) + texture(texture0, fragTexCoord + vec2(o.x, o.y)));
        }
        """);

    static readonly Dictionary<string, ShaderSource> Programs = new(StringComparer.Ordinal)
    {
        [UIGaussianBlur] = GaussianBlur,
        [UILightFlow] = LightFlow,
        [BlurBoxCone] = Cone,
    };

    public static IReadOnlyCollection<string> Names => Programs.Keys;

    /// <summary>The built-in program of that name, or null.</summary>
    public static ShaderSource? Find(string name) => Programs.GetValueOrDefault(name);
}
