/*
 * Checks how Color converts floats to bytes, blends and multiplies.
 */
using Zendrel.Engine.Rendering;

namespace Zendrel.Engine.Tests;

public sealed class ColorTests
{
    /// <summary>
    /// 0.5 × 255 = 127.5 rounds to 128 and 0.25 × 255 = 63.75 to 64, while 2 clamps to 255 and -1
    /// to 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 0, 0, 0, 255)]
    [InlineData(1f, 0.5f, 0.25f, 0f, 255, 128, 64, 0)]
    [InlineData(2f, -1f, 0.5f, 1.5f, 255, 0, 128, 255)]
    public void FromFloats_rounds_and_clamps(float r, float g, float b, float a, int er, int eg, int eb, int ea) =>
        Assert.Equal(new Color((byte)er, (byte)eg, (byte)eb, (byte)ea), Color.FromFloats(r, g, b, a));

    [Fact]
    public void Lerp_clamps_t_and_interpolates_each_channel()
    {
        Assert.Equal(new Color(128, 128, 128, 255), Color.Lerp(Color.Black, Color.White, 0.5f));
        Assert.Equal(Color.White, Color.Lerp(Color.Black, Color.White, 3f));
        // White is the neutral factor.
        Assert.Equal(Color.Red, Color.Red * Color.White);
    }
}
