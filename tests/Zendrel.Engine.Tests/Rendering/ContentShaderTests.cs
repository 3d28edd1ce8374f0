/*
 * Checks that values set on a material arrive in a content shader, by drawing through UIFixture
 * and reading single pixels from a screenshot. A test adds a ShaderSource to the host's Shaders,
 * builds its quads or mesh, steps a frame where it uses a window, and compares colours with
 * AssertNear. BuildScene and At share one layout formula, so a change to the spacing has to be
 * made in both. Tests that open a window are skippable; the others use a fixture without one.
 */
using System.Numerics;
using Zendrel.Engine.Rendering;
using Zendrel.Engine.Tests.UI;
using Zendrel.Engine.UI;

namespace Zendrel.Engine.Tests.Rendering;

/// <summary>
/// Content shaders: a quad per value kind drawn with one shader that shows the value as its colour, read back
/// from the window; a broken shader's fallback; the same scene headless, where the plain shader draws.
/// </summary>
public sealed class ContentShaderTests
{
    const string ShaderName = "Test/ShowValue";

    /// <summary>Shows, by "_Mode": a float, a colour, a vector, row 1 of a matrix, a second texture, the widget's texture.</summary>
    const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D _SecTex;
        uniform float _Mode;
        uniform float _Lerp;
        uniform vec4 _Tint;
        uniform vec4 _Params;
        uniform mat4 _Pick;
        out vec4 finalColor;
        void main()
        {
            if (_Mode < 0.5) finalColor = vec4(_Lerp, 0.0, 0.0, 1.0);
            else if (_Mode < 1.5) finalColor = _Tint;
            else if (_Mode < 2.5) finalColor = _Params;
            else if (_Mode < 3.5) finalColor = vec4((_Pick * vec4(1.0, 0.0, 0.0, 0.0)).xyz, 1.0);
            else if (_Mode < 4.5) finalColor = texture(_SecTex, fragTexCoord);
            else finalColor = texture(texture0, fragTexCoord) * fragColor * vec4(0.5, 1.0, 1.0, 1.0);
        }
        """;

    /// <summary>
    /// With one colour throughout, texture coordinates and filtering can't affect the sampled
    /// pixel.
    /// </summary>
    static Texture2D Solid(Color color)
    {
        var image = new Image(4, 4);
        image.Fill(color);
        return new Texture2D(image);
    }

    /// <summary>Six 100-unit quads in a row, at x = -375 + 150·mode, all with a red main texture.</summary>
    static void BuildScene(UIFixture ui, string shader)
    {
        // The two textures differ so that mode 4, which samples the second, can't pass by showing
        // the main one.
        var red = Solid(new Color(200, 0, 0));
        var blue = Solid(new Color(0, 0, 220));
        // Vector4.Transform((1, 0, 0, 0), pick) is its first row; the first column differs, so a transposed upload shows.
        var pick = new Matrix4x4(0.2f, 0.4f, 0.6f, 1, 0.9f, 0, 0, 0, 0.9f, 0, 0, 0, 0.9f, 0, 0, 1);
        for (int mode = 0; mode < 6; mode++)
        {
            // Centres are 150 units apart and quads 100 wide, so 50 units stay empty between
            // neighbours and a sample can't land on the wrong quad.
            var quad = ui.Box("quad" + mode, new Vector2(-375 + 150 * mode, 0), 100, 100, collider: false);
            quad.MainTexture = red;
            quad.Shader = shader;
            var m = quad.Material!;
            // Every quad receives all the values and differs only in _Mode, so one upload that
            // overwrites another would show.
            m.SetFloat("_Mode", mode);
            m.SetFloat("_Lerp", 0.5f);
            m.SetColor("_Tint", new Color(0, 255, 0));
            m.SetVector("_Params", new Vector4(0.25f, 0.5f, 0.75f, 1));
            m.SetMatrix("_Pick", pick);
            m.SetTexture("_SecTex", blue);
        }
    }

    static Color At(UIFixture ui, Image shot, int mode)
    {
        var p = ui.ScreenOf(new Vector2(-375 + 150 * mode, 0));
        return shot.GetPixel((int)p.X, (int)p.Y);
    }

    /// <summary>
    /// Three steps per channel absorb rounding: 0.25 × 255 = 63.75 may be read as 63 or 64. Alpha
    /// is not compared.
    /// </summary>
    static void AssertNear(Color expected, Color actual, string what) =>
        Assert.True(Math.Abs(expected.R - actual.R) <= 3 && Math.Abs(expected.G - actual.G) <= 3 && Math.Abs(expected.B - actual.B) <= 3,
            $"{what}: expected {expected}, saw {actual}");

    [SkippableFact]
    public void Material_values_reach_the_content_shader_in_the_window()
    {
        using var ui = UIFixture.InWindow("content shader test");
        ui.Host.Host.Shaders.Add(new ShaderSource(ShaderName, null, Fragment));
        BuildScene(ui, ShaderName);
        ui.Step(1, 0);
        var shot = ui.Shot();
        Screenshots.Save(shot, "content-shader-window.png");

        // 0.5 × 255 = 127.5, which reads as about 128.
        AssertNear(new Color(128, 0, 0), At(ui, shot, 0), "a float");
        AssertNear(new Color(0, 255, 0), At(ui, shot, 1), "a colour");
        AssertNear(new Color(64, 128, 191), At(ui, shot, 2), "a vector");
        // The first row 0.2, 0.4, 0.6 gives 51, 102, 153. A transposed matrix would show the first
        // column 0.2, 0.9, 0.9, about 51, 230, 230.
        AssertNear(new Color(51, 102, 153), At(ui, shot, 3), "a matrix, m * v as Vector4.Transform(v, m)");
        AssertNear(new Color(0, 0, 220), At(ui, shot, 4), "a second texture");
        // The shader halves red, so 200 becomes 100; a plain draw of the same texture would show
        // 200.
        AssertNear(new Color(100, 0, 0), At(ui, shot, 5), "the widget's own texture as texture0");
        Assert.DoesNotContain(ui.Host.LogSink.Entries, e => e.Kind == LogKind.Error);
    }

    [Fact]
    public void Headless_a_content_shader_is_accepted_its_values_kept_and_the_plain_shader_draws()
    {
        using var ui = new UIFixture(render: true);
        ui.Host.Host.Shaders.Add(new ShaderSource(ShaderName, null, Fragment));
        BuildScene(ui, ShaderName);
        var shot = ui.Shot();

        // The plain shader ignores _Mode, so all six quads show the main texture's full red, 200,
        // including mode 5, which the content shader would halve.
        for (int mode = 0; mode < 6; mode++) AssertNear(new Color(200, 0, 0), At(ui, shot, mode), "plain texture of quad " + mode);
        var material = ui.RootObject.Transform.Find("quad3")!.SceneObject.GetComponent<UITexture>()!.Material!;
        // M12 is the second entry of the first row, 0.4; a matrix stored transposed would give
        // 0.9.
        Assert.Equal(0.4f, material.GetMatrix("_Pick").M12);
        Assert.True(material.Shader is { IsContent: true, Name: ShaderName });
        // Warnings count here too: running without content shader support has to be silent.
        Assert.DoesNotContain(ui.Host.LogSink.Entries, e => e.Kind is LogKind.Warning or LogKind.Error);
    }

    [Fact]
    public void Shader_find_knows_built_in_and_content_shaders_only()
    {
        using var ui = new UIFixture();
        // Other tests add the same name, so null here also requires that a registration doesn't
        // outlast its host.
        Assert.Null(Shader.Find(ShaderName));
        ui.Host.Host.Shaders.Add(new ShaderSource(ShaderName, null, Fragment));
        Assert.True(Shader.Find(ShaderName) is { IsContent: true });
        Assert.True(Shader.Find(ShaderLibrary.UiDefault) is { IsContent: false });
        Assert.Null(Shader.Find("Nothing/Here"));
    }

    [SkippableFact]
    public void A_shader_that_does_not_compile_is_reported_once_and_draws_plain()
    {
        using var ui = UIFixture.InWindow("broken shader test");
        // undefinedThing is left undeclared to make compilation fail, and its name is looked for
        // in the report to show that the compiler's message is passed on.
        ui.Host.Host.Shaders.Add(new ShaderSource("Test/Broken", null, "#version 330\nout vec4 finalColor;\nvoid main() { finalColor = vec4(1.0) + undefinedThing; }\n"));
        var quad = ui.Box("broken", Vector2.Zero, 200, 200, collider: false);
        quad.MainTexture = Solid(new Color(200, 0, 0));
        quad.Shader = "Test/Broken";
        // Three frames draw the broken shader, so an error logged per frame would break the
        // single-report check.
        ui.Step(3, 0);
        var shot = ui.Shot();

        AssertNear(new Color(200, 0, 0), shot.GetPixel(640, 360), "the plain textured draw");
        var reports = ui.Host.LogSink.Entries.Where(e => e.Kind == LogKind.Error && e.Message.Contains("\"Test/Broken\"")).ToList();
        var report = Assert.Single(reports);
        Assert.Contains("undefinedThing", report.Message);
    }

    [SkippableFact]
    public void A_content_shader_inside_a_turned_clip_is_cut_too()
    {
        using var ui = UIFixture.InWindow("content shader in a clip");
        ui.Host.Host.Shaders.Add(new ShaderSource(ShaderName, null, Fragment));
        var obj = new SceneObject("diamond");
        obj.Transform.SetParent(ui.RootObject.Transform, false);
        // Turned by 45°, the 200-unit square clip has corners about 141 units from its centre
        // along the axes.
        obj.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
        var panel = obj.AddComponent<UIPanel>();
        (panel.Clipping, panel.ClipSize) = (true, new Vector2(200));
        var quad = ui.Box("tinted", Vector2.Zero, 400, 400, parent: obj.Transform, collider: false);
        quad.Shader = ShaderName;
        quad.Material!.SetFloat("_Mode", 1);
        quad.Material.SetColor("_Tint", new Color(0, 255, 0));
        ui.Step(1, 0);
        var shot = ui.Shot();

        // 130 up is inside the diamond's 141 but beyond the 100 that the unturned square would
        // reach.
        AssertNear(new Color(0, 255, 0), shot.GetPixel(640, 360 - 130), "inside the diamond");
        // At (90, 90) the distances add up to 180, more than 141, so the point is outside the
        // diamond. It is inside the unturned square and the bounding box, so clipping to either
        // would leave it green.
        AssertNear(Color.Black, shot.GetPixel(640 + 90, 360 - 90), "outside the diamond, inside its box");
    }

    [SkippableFact]
    public void A_mesh_reaches_a_content_vertex_stage_in_its_own_space_with_the_world_in_mvp()
    {
        using var ui = UIFixture.InWindow("content shader mesh test");
        const string vertex = """
            #version 330
            in vec3 vertexPosition;
            in vec2 vertexTexCoord;
            in vec4 vertexColor;
            uniform mat4 mvp;
            uniform float _Lift;
            out vec2 fragTexCoord;
            out vec4 fragColor;
            void main()
            {
                fragTexCoord = vertexTexCoord;
                fragColor = vertexColor;
                gl_Position = mvp * vec4(vertexPosition + vec3(0.0, _Lift, 0.0), 1.0);
            }
            """;
        ui.Host.Host.Shaders.Add(new ShaderSource("Test/Lifted", vertex, Fragment));
        // A background that isn't black tells cleared camera pixels from ones that were never
        // drawn.
        new SceneObject("camera").AddComponent<Camera>().BackgroundColor = new Color(10, 20, 30);
        var card = new SceneObject("card");
        card.Transform.Position = new Vector3(0, 0, 5);
        card.Transform.LocalScale = new Vector3(2, 2, 2);
        card.AddComponent<MeshFilter>().Mesh = Mesh.Quad(2, 2);
        var material = new Material("Test/Lifted");
        material.SetFloat("_Mode", 1);
        material.SetColor("_Tint", new Color(0, 255, 0));
        // The shader adds the lift before multiplying by mvp, so the object's scale of 2 applies
        // to it as well.
        material.SetFloat("_Lift", 0.5f);
        card.AddComponent<MeshRenderer>().SharedMaterial = material;
        ui.Step(1, 0);
        var shot = ui.Shot();

        // 2 world units of card half-height at 5 units, 60° of view: 249 pixels; lifted by 0.5 × scale 2 = 125 pixels.
        AssertNear(new Color(0, 255, 0), shot.GetPixel(640, 360 - 300), "the top, raised past where the unlifted card ends");
        // Unlifted, the card would reach 249 pixels below the centre and cover this point at 200.
        AssertNear(new Color(10, 20, 30), shot.GetPixel(640, 360 + 200), "the bottom, raised off where the unlifted card lies");
        AssertNear(new Color(0, 255, 0), shot.GetPixel(640, 360), "the middle");
    }
}
