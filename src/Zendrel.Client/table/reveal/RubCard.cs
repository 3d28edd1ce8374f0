using System.Collections;
using System.Numerics;
using Zendrel.Engine;
using Zendrel.Engine.Input;
using Zendrel.Engine.Rendering;
using Zendrel.Engine.Tweens;
using Zendrel.Engine.UI;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>
/// A card uncovered by rubbing: a grid mesh drawn by a curl shader whose lift parameters follow a drag across the
/// card. When a lift reaches its limit the card blends to its final face, stays <see cref="CardShowTime"/> seconds,
/// its parent is hidden and the completion hook is called. The scripts give the textures and call
/// <see cref="Begin"/> before each card.
/// </summary>
[LuaBind]
public class RubCard : Behaviour
{
    const string Radius = "_Radius", PosHeight = "_PosHeight", PosXMax = "_PosXMax", PosZMax = "_PosZMax";
    const string PosX = "_PosX", PosXBack = "_Pos_X", PosZ = "_PosZ", PosZBack = "_Pos_Z", SecTex = "_SecTex", Lerp = "_Lerp";

    /// <summary>Vertices along x.</summary>
    public int CardWidth = 68;
    /// <summary>Vertices along z.</summary>
    public int CardHeight = 47;
    /// <summary>The curl radius, "_Radius".</summary>
    public float radius = 0.5f;
    /// <summary>"_PosHeight".</summary>
    public float height = 2.5f;
    /// <summary>The largest sideways lift; reaching it reveals the card.</summary>
    public float MaxDistanceX = 8;
    /// <summary>The largest upward lift; reaching it reveals the card.</summary>
    public float MaxDistanceY = 6;
    /// <summary>Seconds the revealed card stays before it is hidden.</summary>
    public float CardShowTime = 1;
    public Texture2D? FinallyCardTexure;
    public Material? m_Material;
    public float m_MaxX, m_MaxZ;
    public bool m_MouseStartMove;
    /// <summary>Where the rub started, in screen fractions (y up).</summary>
    public Vector2 m_InitMousePos;
    /// <summary>The reveal has been triggered; further rubbing is ignored.</summary>
    public bool m_End;
    public bool m_IsShowCard;
    public LuaTable? m_luaTable;
    public LuaFunction? m_luaEndFuc;

    [LuaHide]
    public RubCard() { }

    protected override void Start()
    {
        var mesh = RubCardMesh.Build(CardWidth, CardHeight);
        (GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>()).Mesh = mesh;
        if (GetComponent<MeshRenderer>() == null) throw new InvalidOperationException("RubCard on '" + SceneObject.Name + "' has no mesh renderer");
        m_Material = Material;
        m_Material.SetFloat(Radius, radius);
        m_Material.SetFloat(PosHeight, height);
        foreach (var vertex in mesh.Vertices)
        {
            m_MaxX = MathF.Max(m_MaxX, vertex.X);
            m_MaxZ = MathF.Max(m_MaxZ, vertex.Z);
        }
        m_Material.SetFloat(PosXMax, m_MaxX);
        m_Material.SetFloat(PosZMax, m_MaxZ);
        // A widget on the card is what the pointer presses: it covers the grid.
        if (GetComponent<UIWidget>() is { } widget)
            (widget.Width, widget.Height, widget.PivotPoint) = (m_MaxX, m_MaxZ, Vector2.Zero);
    }

    protected override void OnDestroy()
    {
        m_luaEndFuc?.Dispose();
        m_luaEndFuc = null;
    }

    /// <summary>Puts every lift back to 0.</summary>
    void InitValue()
    {
        if (m_Material == null) return;
        m_Material.SetFloat(PosXBack, 0);
        m_Material.SetFloat(PosZ, 0);
        m_Material.SetFloat(PosZBack, 0);
        m_Material.SetFloat(PosX, 0);
        m_Material.SetFloat(Lerp, 0);
    }

    /// <summary>The renderer's material, taken when first needed (the scripts may give textures before the card starts).</summary>
    Material Material => m_Material ??= GetComponent<MeshRenderer>()?.Material
        ?? throw new InvalidOperationException("RubCard on '" + SceneObject.Name + "' has no material");

    protected override void Update()
    {
        var mouse = Input.MousePosition;
        var p = new Vector2(mouse.X / Screen.Width, 1 - mouse.Y / Screen.Height);
        if (Input.GetMouseButton(0) && UIPointer.PressedObject == SceneObject)
        {
            if (!m_MouseStartMove)
            {
                m_InitMousePos = p;
                m_MouseStartMove = true;
            }
            else if (!m_End)
            {
                Rub((p - m_InitMousePos) * 1.5f);
                var material = Material;
                if (material.GetFloat(PosZ) == MaxDistanceY || material.GetFloat(PosZBack) == MaxDistanceY
                    || material.GetFloat(PosX) == MaxDistanceX || material.GetFloat(PosXBack) == MaxDistanceX)
                    Jump();
            }
        }
        if (Input.GetMouseButtonUp(0) && !m_IsShowCard)
        {
            InitValue();
            m_MouseStartMove = false;
            m_End = false;
            Tween.Cancel(SceneObject);
        }
    }

    /// <summary>Lifts the one edge the rub <paramref name="d"/> (screen fractions, times 1.5) points away from.</summary>
    void Rub(Vector2 d)
    {
        if (MathF.Abs(d.X) > MathF.Abs(d.Y))
        {
            if (d.X > 0)
            {
                InitValue();
                Material.SetFloat(PosX, MathF.Min(10 * MathF.Min(d.X, 1), MaxDistanceX));
            }
            else if (d.X < 0)
            {
                InitValue();
                Material.SetFloat(PosXBack, MathF.Min(10 * MathF.Min(-d.X, 1), MaxDistanceX));
            }
        }
        else if (d.Y > 0)
        {
            InitValue();
            Material.SetFloat(PosZ, MathF.Min(10 * MathF.Min(d.Y, 1) / 1.5f, MaxDistanceY));
        }
    }

    /// <summary>The reveal: the final face blends in, stays a while, then the card is hidden.</summary>
    void Jump()
    {
        InitValue();
        Material.SetTexture(SecTex, FinallyCardTexure);
        m_End = true;
        Tween.MaterialFloat(SceneObject, Material, Lerp, 1, 0.5f);
        m_IsShowCard = true;
        StartCoroutine(HideCard());
    }

    IEnumerator HideCard()
    {
        yield return new WaitForSeconds(CardShowTime);
        Transform.Parent?.SceneObject.SetActive(false);
        InitValue();
        m_MouseStartMove = false;
        m_End = false;
        m_IsShowCard = false;
        Tween.Cancel(SceneObject);
        if (m_luaEndFuc == null) yield break;
        if (m_luaTable != null) m_luaEndFuc.Invoke(m_luaTable, SceneObject);
        else m_luaEndFuc.Invoke(SceneObject);
    }

    /// <summary>Makes the card ready for a new rub.</summary>
    public void Begin()
    {
        InitValue();
        m_MouseStartMove = false;
        m_End = false;
        Tween.Cancel(SceneObject);
        m_IsShowCard = false;
    }

    /// <summary>Shows <paramref name="rub"/> under the lifted edge and keeps <paramref name="final"/> for the reveal.</summary>
    public void SetRubingCardTexture(Texture2D? rub, Texture2D? final)
    {
        Material.SetTexture(SecTex, rub);
        FinallyCardTexure = final;
    }

    public void SetLuaFunction(LuaTable? table, LuaFunction? function)
    {
        m_luaTable = table;
        if (!ReferenceEquals(m_luaEndFuc, function)) m_luaEndFuc?.Dispose();
        m_luaEndFuc = function;
    }
}
