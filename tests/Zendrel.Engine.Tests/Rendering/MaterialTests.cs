/*
 * Checks how shader names resolve, how a material stores and clones its parameters, and the
 * geometry of the built-in cube. The tests need no window or renderer. Shader warnings come
 * through a static event, so the test that listens to it filters by name and unsubscribes
 * afterwards.
 */
using System.Numerics;
using Zendrel.Engine.Rendering;

namespace Zendrel.Engine.Tests;

public sealed class MaterialTests
{
    [Theory]
    [InlineData(ShaderLibrary.UnlitTexture, ShaderKind.UnlitTexture)]
    [InlineData(ShaderLibrary.UnlitColor, ShaderKind.UnlitColor)]
    [InlineData(ShaderLibrary.UiDefault, ShaderKind.VertexColorTexture)]
    public void Built_in_shaders_resolve_by_name(string name, ShaderKind kind)
    {
        Assert.True(ShaderLibrary.IsKnown(name));
        Assert.Equal(kind, ShaderLibrary.Resolve(name));
    }

    [Fact]
    public void Unknown_shader_falls_back_to_unlit_texture_and_warns_once()
    {
        // A fresh name on each run cannot have been warned about before, which a once-only warning
        // would otherwise hide.
        var name = "Custom/Missing-" + Guid.NewGuid();
        var warnings = new List<string>();
        // The event is shared by the whole process, so warnings about other names are ignored.
        void Collect(string w) { if (w.Contains(name)) warnings.Add(w); }
        ShaderLibrary.Warning += Collect;
        try
        {
            Assert.Equal(ShaderKind.UnlitTexture, ShaderLibrary.Resolve(name));
            Assert.Equal(ShaderKind.UnlitTexture, ShaderLibrary.Resolve(name));
        }
        finally
        {
            // A handler left on a static event would outlive the test and keep its list alive.
            ShaderLibrary.Warning -= Collect;
        }
        Assert.Single(warnings);
    }

    [Fact]
    public void Parameters_are_kept_by_name_and_copied_by_clone()
    {
        var material = new Material(ShaderLibrary.UiDefault) { RenderQueue = 3100, TextureScale = new Vector2(2, 1) };
        Assert.Equal(Color.White, material.Color);
        Assert.False(material.HasProperty("_Curl"));
        material.SetFloat("_Curl", 0.25f);
        material.SetVector("_Dir", new Vector4(1, 2, 3, 4));
        material.Color = Color.Red;

        var copy = material.Clone();
        // The original changes after the clone was made; the copy still answers 0.25, so the two
        // do not share parameter storage.
        material.SetFloat("_Curl", 0.9f);
        Assert.Equal(0.25f, copy.GetFloat("_Curl"));
        Assert.Equal(new Vector4(1, 2, 3, 4), copy.GetVector("_Dir"));
        Assert.Equal(Color.Red, copy.GetColor(Material.ColorName));
        Assert.Equal((ShaderLibrary.UiDefault, 3100, new Vector2(2, 1)), (copy.ShaderName, copy.RenderQueue, copy.TextureScale));
    }

    [Fact]
    public void Cube_is_a_closed_valid_mesh_with_outward_normals()
    {
        var cube = Mesh.Cube(2);
        cube.Validate();
        // Six faces with four corners each, so that each face can have its own normals, and two
        // triangles of three indices per face.
        Assert.Equal((24, 36), (cube.Vertices.Length, cube.Indices.Length));
        for (int t = 0; t < cube.Indices.Length; t += 3)
        {
            // The cube is centred on the origin, so the vector to a triangle's centre points
            // outwards and a positive dot product means the normal does too.
            var centre = (cube.Vertices[cube.Indices[t]] + cube.Vertices[cube.Indices[t + 1]] + cube.Vertices[cube.Indices[t + 2]]) / 3;
            Assert.True(Vector3.Dot(centre, cube.Normals[cube.Indices[t]]) > 0);
        }
        // A size of 2 puts the faces at distance 1, so each vertex has a largest absolute
        // coordinate of exactly 1.
        Assert.All(cube.Vertices, v => Assert.Equal(1f, MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)))));
    }
}
