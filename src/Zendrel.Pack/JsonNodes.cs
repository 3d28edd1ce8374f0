namespace Zendrel.Pack;

/// <summary>Why building the packer's JSON trees needs no code generated at run time.</summary>
static class JsonNodes
{
    /// <summary>The reason given where the analysis flags it.</summary>
    public const string AddsNodes = "JsonArray.Add<T> of a JsonObject adds the node itself; no serializer code is used";
}
