/*
 * Collects animation curves and timed events through chained calls and renders them as a JSON
 * tree. Pose, Turn and Event append to two lists and return the same clip, so it grows in place.
 * Json walks both lists in the order of the calls, neither sorting keys nor comparing times with
 * the length, so callers pass keys in the order they want written.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Text.Json.Nodes;

namespace Zendrel.Pack;

/// <summary>An animation clip being written: position and rotation keys on child paths, and events by time.</summary>
public sealed class MahjongClip(float length)
{
    readonly List<(string Path, string Property, List<(float Time, Vector3 Value)> Keys)> _curves = [];
    readonly List<(float Time, string Function)> _events = [];

    public float Length => length;

    /// <summary>Keys of (time, position, rotation) for the node at <paramref name="path"/>.</summary>
    public MahjongClip Pose(string path, params (float Time, Vector3 Position, Vector3 Rotation)[] keys)
    {
        // One key list becomes two curves with the same times, since a curve carries a single
        // property.
        _curves.Add((path, "position", [.. keys.Select(k => (k.Time, k.Position))]));
        _curves.Add((path, "rotation", [.. keys.Select(k => (k.Time, k.Rotation))]));
        return this;
    }

    public MahjongClip Turn(string path, params (float Time, Vector3 Rotation)[] keys)
    {
        _curves.Add((path, "rotation", [.. keys]));
        return this;
    }

    /// <summary>
    /// A name may be added more than once; EventTime then returns the one added first, and it
    /// throws if there is none.
    /// </summary>
    public MahjongClip Event(float time, string function)
    {
        _events.Add((time, function));
        return this;
    }

    /// <summary>When the named event fires, in clip time.</summary>
    public float EventTime(string function) => _events.First(e => e.Function == function).Time;

    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = JsonNodes.AddsNodes)]
    public JsonObject Json()
    {
        var curves = new JsonArray();
        foreach (var (path, property, keys) in _curves)
        {
            var list = new JsonArray();
            foreach (var (time, value) in keys) list.Add(new JsonObject { ["time"] = Num(time), ["value"] = Vec(value) });
            curves.Add(new JsonObject { ["path"] = path, ["property"] = property, ["keys"] = list });
        }
        var events = new JsonArray();
        foreach (var (time, function) in _events) events.Add(new JsonObject { ["time"] = Num(time), ["function"] = function });
        return new JsonObject { ["length"] = Num(length), ["wrapMode"] = "once", ["curves"] = curves, ["events"] = events };
    }

    /// <summary>
    /// Goes through the mesh writer's four-decimal text and back to double, so 0.1f is written as
    /// 0.1 and not as the longer value that widening the float would give.
    /// </summary>
    internal static JsonNode Num(float v) => JsonValue.Create(double.Parse(MahjongMesh.N(v), System.Globalization.CultureInfo.InvariantCulture));

    internal static JsonArray Vec(Vector3 v) => [Num(v.X), Num(v.Y), Num(v.Z)];
}
