/*
 * Times Xxtea in both directions and Util.EncryptData on the same pseudo-random bytes, prepared
 * once for each Size.
 */
using BenchmarkDotNet.Attributes;

namespace Zendrel.Bench;

/// <summary>Cost of the transforms applied to every compiled script and configuration file at load.</summary>
[MemoryDiagnoser]
public class TransformBenchmarks
{
    const string Key = "/({$,':%.?-=?/)+}$]";
    byte[] script = [];
    byte[] encrypted = [];

    [Params(4 * 1024, 256 * 1024)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        script = new byte[Size];
        // The fixed seed gives the same bytes for a given size in every run.
        new Random(1).NextBytes(script);
        // Encrypted ahead with the same key, so DecryptScript gets matching input and times
        // decryption alone.
        encrypted = Xxtea.Encrypt(script, Key);
    }

    [Benchmark]
    public byte[] DecryptScript() => Xxtea.Decrypt(encrypted, Key);

    [Benchmark]
    public byte[] EncryptScript() => Xxtea.Encrypt(script, Key);

    [Benchmark]
    public byte[] ConfigurationXor() => Util.EncryptData(script, "dfspiyuq8");
}
