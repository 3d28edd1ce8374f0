using System.Text.Json.Serialization;

namespace Zendrel.Engine;

/// <summary>The secure store's file: names to sealed values, with JSON code generated at build time.</summary>
[JsonSerializable(typeof(Dictionary<string, string>))]
sealed partial class SecureStoreJson : JsonSerializerContext;
