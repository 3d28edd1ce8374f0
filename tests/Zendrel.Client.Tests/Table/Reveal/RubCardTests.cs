/*
 * Covers the rub card from its grid to its reveal. The grid tests call RubCardMesh.Build directly;
 * the rest move and press a simulated mouse over a card on a 1280 x 720 screen and read the lifts
 * from the shader values of its material. A rub needs a press on the card, a held move and then
 * either a release, which puts the lift back, or a limit, which starts the timed reveal. Steps
 * between pointer actions matter, since input is seen frame by frame.
 */
using System.Numerics;
using Zendrel.Engine;
using Zendrel.Engine.Rendering;
using Zendrel.Engine.UI;
using Zendrel.Engine.Tweens;
using Zendrel.Lua;

namespace Zendrel.Client.Tests.Table.Reveal;

/// <summary>The rub card's grid, and its lifts and reveal driven by the real pointer on the headless host.</summary>
public sealed class RubCardTests : IDisposable
{
    /// <summary>
    /// The grid is ten units wide, so the card covers 300 pixels across.
    /// </summary>
    const float Scale = 30;
    readonly UIScene _ui = new();
    readonly SceneObject _holder;
    readonly RubCard _card;
    readonly Texture2D _final = new(new Image(2, 2), "final");
    readonly Texture2D _rub = new(new Image(2, 2), "rub");

    public RubCardTests()
    {
        _holder = new SceneObject("CardHolder");
        _holder.Transform.SetParent(_ui.RootObject.Transform, false);
        var cardObject = new SceneObject("Card");
        cardObject.Transform.SetParent(_holder.Transform, false);
        // Screen x 200 to 500 (fractions 0.156 to 0.39), centred in y.
        cardObject.Transform.LocalPosition = new Vector3(-440, -100, 0);
        cardObject.Transform.LocalScale = new Vector3(Scale);
        var widget = cardObject.AddComponent<UITexture>();
        widget.Color = Color.FromFloats(0, 0, 0, 0);
        cardObject.AddComponent<UICollider>();
        // The material has to be there before the step below, in which the card starts and reads
        // it.
        cardObject.AddComponent<MeshRenderer>().SharedMaterial = new Material("Zendrel/CardCurl");
        _card = cardObject.AddComponent<RubCard>();
        _ui.Step();
        _card.SetRubingCardTexture(_rub, _final);
    }

    public void Dispose() => _ui.Dispose();

    Material Material => _card.m_Material!;

    float Value(string name) => Material.GetFloat(name);

    /// <summary>
    /// Turns screen fractions with y up into pixels with y down: (0.2, 0.5) becomes (256, 360),
    /// which is on the card.
    /// </summary>
    static Vector2 At(float x, float y) => new(x * 1280, (1 - y) * 720);

    /// <summary>Presses at screen fraction (x, y) (y up) and holds; the first held frame takes the start.</summary>
    void Press(float x, float y)
    {
        _ui.Input.MoveMouse(At(x, y));
        // This frame puts the pointer over the target before the button goes down, so the press
        // lands there.
        _ui.Step();
        _ui.Input.PressMouse();
        _ui.Step();
    }

    void MoveTo(float x, float y)
    {
        _ui.Input.MoveMouse(At(x, y));
        _ui.Step();
    }

    void Release()
    {
        _ui.Input.ReleaseMouse();
        _ui.Step();
    }

    [Theory]
    [InlineData(68, 47, 3196, 18492)]
    [InlineData(2, 2, 4, 6)]
    [InlineData(3, 2, 6, 12)]
    public void The_grid_has_columns_times_rows_vertices_and_two_triangles_a_cell(int columns, int rows, int vertices, int indices)
    {
        var mesh = RubCardMesh.Build(columns, rows);

        Assert.Equal(vertices, mesh.Vertices.Length);
        Assert.Equal(indices, mesh.Indices.Length);
        // The same count as six indices for each of the (columns - 1) x (rows - 1) cells: 3 by 2
        // has two cells and 12 indices.
        Assert.Equal((6 * columns - 6) * (rows - 1), mesh.Indices.Length);
        // Pins the winding of the first cell: both triangles share the edge between vertex 1 and
        // the first vertex of the next row.
        Assert.Equal([0, columns, 1, columns, columns + 1, 1], mesh.Indices[..6]);
        mesh.Validate();
    }

    [Fact]
    public void Vertices_span_ten_units_across_and_rows_over_columns_of_that_up_with_uvs_following()
    {
        var mesh = RubCardMesh.Build(68, 47);

        Assert.Equal(Vector3.Zero, mesh.Vertices[0]);
        Assert.Equal(new Vector3(10, 0, 0), mesh.Vertices[67]);
        Assert.Equal(10 * 47f / 68, mesh.Vertices[^1].Z, 4);
        Assert.Equal(6.9118f, mesh.Vertices[^1].Z, 4);
        Assert.Equal(10, mesh.Vertices[^1].X, 4);
        // Vertices run row by row, so column 5 of row 3 is index 209. Its position is 5/67 of the
        // width and 3/46 of the height, as there is one gap fewer than there are vertices.
        var v = 5 + 3 * 68;
        Assert.Equal(new Vector3(5 * 10f / 67, 0, 47f / 68 * 3 * 10 / 46), mesh.Vertices[v]);
        Assert.Equal(new Vector2(5 / 67f, 3 / 46f), mesh.Uvs[v]);
        Assert.Equal(new Vector2(1, 1), mesh.Uvs[^1]);

        // With equal columns and rows the height equals the width, so the four corners are exact.
        var small = RubCardMesh.Build(2, 2);
        Assert.Equal([new(0, 0, 0), new(10, 0, 0), new(0, 0, 10), new(10, 0, 10)], small.Vertices);
        Assert.Equal([new(0, 0), new(1, 0), new(0, 1), new(1, 1)], small.Uvs);
    }

    [Fact]
    public void Start_gives_the_shader_its_radius_height_and_the_grid_extent_and_sizes_the_pressed_widget()
    {
        // The constructor's step has already run the card's start, so the values can be read at
        // once.
        Assert.Equal((0.5f, 2.5f, 10f), (Value("_Radius"), Value("_PosHeight"), Value("_PosXMax")));
        Assert.Equal(6.9118f, Value("_PosZMax"), 4);
        Assert.Equal(3196, _card.GetComponent<MeshFilter>()!.Mesh!.Vertices.Length);
        var widget = _card.GetComponent<UITexture>()!;
        Assert.Equal((10f, 6.9118f), (widget.Width, MathF.Round(widget.Height, 4)));
        Assert.Same(_rub, Material.GetTexture2D("_SecTex"));
    }

    /// <summary>
    /// Columns are the move in x and y, the property lifted and its value. Sideways 0.1 gives 0.1 x
    /// 10 x 1.5 = 1.5; the upward rows show no factor of 1.5, as 0.2 gives 2.
    /// </summary>
    public static TheoryData<float, float, string, float> Rubs => new()
    {
        // 1.5 times the move, ten units a screen, within the limits.
        { 0.1f, 0, "_PosX", 1.5f },
        { 0.3f, 0, "_PosX", 4.5f },
        { -0.05f, 0, "_Pos_X", 0.75f },
        { 0, 0.2f, "_PosZ", 2 },
        // Exactly diagonal and upwards: the upward lift.
        { 0.1f, 0.1f, "_PosZ", 1 },
    };

    [Theory, MemberData(nameof(Rubs))]
    public void A_rub_lifts_the_one_edge_it_pushes_from(float dx, float dy, string lifted, float lift)
    {
        Press(0.2f, 0.5f);
        MoveTo(0.2f + dx, 0.5f + dy);

        // All four edges are read, so a rub that lifted a second edge as well would fail.
        foreach (var name in new[] { "_PosX", "_Pos_X", "_PosZ", "_Pos_Z" })
            Assert.Equal(name == lifted ? lift : 0, Value(name), 3);
        Assert.False(_card.m_End);
    }

    [Fact]
    public void A_downward_rub_lifts_nothing_and_a_release_puts_the_lift_back()
    {
        Press(0.2f, 0.5f);
        MoveTo(0.25f, 0.5f);
        MoveTo(0.2f, 0.3f);
        // Measured from the press, the last move is straight down, and the lift of 0.05 x 15 =
        // 0.75 from the move before it stays.
        Assert.Equal(0.75f, Value("_PosX"), 3);

        Release();

        Assert.Equal((0f, 0f, 0f, 0f), (Value("_PosX"), Value("_Pos_X"), Value("_PosZ"), Value("_Pos_Z")));
        Assert.False(_card.m_MouseStartMove);
    }

    /// <summary>
    /// One case for each limit. Sideways the lift must reach 8: 0.5334 x 15 is 8.001. Upwards a
    /// move of 0.6 is enough. Two of the targets lie off the screen, so a held rub goes on beyond
    /// its edge.
    /// </summary>
    [Theory]
    [InlineData(0.8f, 0.5f)]
    [InlineData(0.2f - 0.5334f, 0.5f)]
    [InlineData(0.2f, 1.1f)]
    public void Reaching_a_limit_reveals_the_final_face_and_after_the_show_time_hides_the_card_and_calls_the_hook_once(float x, float y)
    {
        using var vm = new LuaVm();
        vm.DoString("calls = 0 function done(t, go) calls = calls + 1 end owner = {}");
        _card.SetLuaFunction((LuaTable)vm.DoString("return owner")![0]!, (LuaFunction)vm.DoString("return done")![0]!);
        Press(0.2f, 0.5f);

        MoveTo(x, y);

        Assert.True(_card.m_End && _card.m_IsShowCard);
        Assert.Same(_final, Material.GetTexture2D("_SecTex"));
        // The reveal resets the lifts at once, so the final face lies flat.
        Assert.Equal((0f, 0f, 0f), (Value("_PosX"), Value("_Pos_X"), Value("_PosZ")));
        // Rubbing on is ignored; letting go while the face is on show changes nothing.
        MoveTo(0.3f, 0.5f);
        Assert.Equal(0f, Value("_PosX"));
        Release();
        Assert.True(_card.m_IsShowCard);
        _ui.Wait(0.5f, 0.05f);
        // After half a second the blend is complete, yet the holder is still shown; the show time
        // ends within the next 0.6 s.
        Assert.Equal(1, Value("_Lerp"), 3);
        Assert.True(_holder.ActiveSelf);

        _ui.Wait(0.6f, 0.05f);

        // The parent object is hidden, and the card with it.
        Assert.False(_holder.ActiveSelf);
        Assert.False(_card.m_End || _card.m_IsShowCard || _card.m_MouseStartMove);
        Assert.Equal(0f, Value("_Lerp"));
        Assert.Equal(1L, vm.DoString("return calls")![0]);
    }

    [Fact]
    public void Just_short_of_the_limit_nothing_is_revealed()
    {
        Press(0.2f, 0.5f);
        MoveTo(0.2f + 0.53f, 0.5f);

        // 0.53 x 15 = 7.95, just under the 8 at which the card is revealed.
        Assert.Equal(7.95f, Value("_PosX"), 2);
        Assert.False(_card.m_End);
    }

    [Fact]
    public void A_press_that_starts_elsewhere_does_not_rub_the_card()
    {
        var other = new SceneObject("Other");
        other.Transform.SetParent(_ui.RootObject.Transform, false);
        other.Transform.LocalPosition = new Vector3(300, 0, 0);
        other.AddComponent<UITexture>();
        other.AddComponent<UICollider>();
        _ui.Step();

        // Pixel 940 is the other widget's centre, 300 right of the middle of the screen.
        Press(940 / 1280f, 0.5f);
        MoveTo(0.2f, 0.5f);
        // Had the card taken the press, this move to the left would have lifted _Pos_X.
        MoveTo(0.1f, 0.5f);

        Assert.False(_card.m_MouseStartMove);
        Assert.Equal(0f, Value("_Pos_X"));
    }

    [Fact]
    public void Begin_makes_the_card_ready_again_from_any_state()
    {
        Press(0.2f, 0.5f);
        MoveTo(0.9f, 0.5f);
        Assert.True(_card.m_IsShowCard);

        _card.Begin();

        Assert.False(_card.m_End || _card.m_IsShowCard || _card.m_MouseStartMove);
        Assert.Equal((0f, 0f), (Value("_PosX"), Value("_Lerp")));
    }

    [Fact]
    public void A_release_and_Begin_stop_only_the_cards_own_tweens()
    {
        var chip = new SceneObject("Chip");
        chip.Transform.SetParent(_ui.RootObject.Transform, false);
        // Five seconds outlast the steps below, so only a stop could end this tween.
        Tween.MoveLocal(chip, new Vector3(100, 0, 0), 5);
        Press(0.2f, 0.5f);
        MoveTo(0.9f, 0.5f);
        // Makes sure the reveal has a tween running; otherwise the check after Begin would prove
        // nothing.
        Assert.True(Tween.IsTweening(_card.SceneObject));

        _card.Begin();
        Press(0.2f, 0.5f);
        Release();

        Assert.False(Tween.IsTweening(_card.SceneObject));
        Assert.True(Tween.IsTweening(chip));
    }
}
