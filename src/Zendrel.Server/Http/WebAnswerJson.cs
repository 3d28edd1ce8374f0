using System.Text.Json.Serialization;

namespace Zendrel.Server.Http;

/// <summary>Objects the web interface answers with, with JSON code generated at build time (member names as declared).</summary>
[JsonSerializable(typeof(MobileConfig))]
sealed partial class WebAnswerJson : JsonSerializerContext;
