using System.Numerics;
using System.Runtime.InteropServices;

namespace Zendrel.Engine.Animation;

/// <summary>
/// Mixes the poses of several playing states by their weights: per node and property a weighted mean
/// (rotations by slerp), written out once all states have added theirs. Weights are relative: a property
/// that one state alone drives takes that state's value. Reused frame after frame without allocating.
/// </summary>
internal sealed class PoseBlend
{
    readonly record struct Key(Transform Target, ClipProperty Property);

    struct Mix
    {
        public Vector3 Value;
        public Quaternion Rotation;
        public float Weight;
    }

    readonly Dictionary<Key, Mix> _mixes = [];

    public void Clear() => _mixes.Clear();

    public void Add(Transform target, ClipProperty property, Vector3 value, float weight)
    {
        ref var mix = ref CollectionsMarshal.GetValueRefOrAddDefault(_mixes, new Key(target, property), out bool exists);
        mix.Weight += weight;
        mix.Value = exists ? Vector3.Lerp(mix.Value, value, weight / mix.Weight) : value;
    }

    public void AddRotation(Transform target, Quaternion rotation, float weight)
    {
        ref var mix = ref CollectionsMarshal.GetValueRefOrAddDefault(_mixes, new Key(target, ClipProperty.Rotation), out bool exists);
        mix.Weight += weight;
        mix.Rotation = exists ? Quaternion.Slerp(mix.Rotation, rotation, weight / mix.Weight) : rotation;
    }

    public void Write()
    {
        foreach (var (key, mix) in _mixes)
        {
            if (key.Target.IsDestroyed) continue;
            if (key.Property == ClipProperty.Rotation) key.Target.LocalRotation = mix.Rotation;
            else ClipCurve.Write(key.Target, key.Property, mix.Value);
        }
    }
}
