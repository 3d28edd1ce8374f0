/*
 * Compares the schema embedded in the packer, byte for byte, with one described afresh from the
 * component types.
 */
using Zendrel.Engine;

namespace Zendrel.Pack.Tests;

public sealed class ComponentSchemaTests
{
    /// <summary>Set to 1 to rewrite src/Zendrel.Pack/components.schema.json from the component types.</summary>
    const string WriteVariable = "ZENDREL_WRITE_COMPONENT_SCHEMA";

    [Fact]
    public void The_packed_schema_is_the_one_the_engine_and_client_component_types_give()
    {
        var current = ComponentSchema.Describe([typeof(Component).Assembly, typeof(AppConst).Assembly]);
        using var stream = typeof(ComponentSchemaFile).Assembly.GetManifestResourceStream(ComponentSchemaFile.ResourceName)!;
        using var packed = new MemoryStream();
        stream.CopyTo(packed);
        // Writing changes the source file only; the comparison below still uses the bytes embedded
        // at build time, so a stale schema fails in this run too and passes after a rebuild.
        if (Environment.GetEnvironmentVariable(WriteVariable) == "1")
            File.WriteAllBytes(Path.Combine(Repository.Root, "src", "Zendrel.Pack", ComponentSchemaFile.ResourceName), current);
        Assert.True(packed.ToArray().AsSpan().SequenceEqual(current),
            $"src/Zendrel.Pack/{ComponentSchemaFile.ResourceName} is stale: run this test with {WriteVariable}=1, rebuild and commit the file");
    }
}
