using System.Text.Json;
using System.Text.Json.Nodes;
using Zendrel.Engine;

namespace Zendrel.Player;

/// <summary>
/// The desktop activity's way to the services behind the phone's apps (the reference platform's demo services):
/// a form posted or a GET, the JSON answer handed to the main thread. Addresses are read at each call, so the
/// embedded platform's bound address applies once it is up. Neither an address nor an answer is logged here.
/// </summary>
public sealed class DemoServiceClient(Func<string> baseUrl)
{
    static readonly HttpClient s_client = new() { Timeout = TimeSpan.FromSeconds(15) };

    /// <summary>Posts the form to the path; <paramref name="done"/> runs on the main thread with the answer, or with
    /// null and the failure's text.</summary>
    public void Post(string path, IReadOnlyDictionary<string, string> form, Action<JsonObject?, string?> done) =>
        _ = Send(() => s_client.PostAsync(baseUrl().TrimEnd('/') + path, new FormUrlEncodedContent(form)), done);

    public void Get(string path, Action<JsonObject?, string?> done) =>
        _ = Send(() => s_client.GetAsync(baseUrl().TrimEnd('/') + path), done);

    static async Task Send(Func<Task<HttpResponseMessage>> send, Action<JsonObject?, string?> done)
    {
        JsonObject? answer = null;
        string? problem = null;
        try
        {
            using var response = await send().ConfigureAwait(false);
            var text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            answer = JsonNode.Parse(text) as JsonObject;
            if (answer == null) problem = "HTTP " + (int)response.StatusCode + ": no answer object";
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException or InvalidOperationException)
        {
            problem = e is TaskCanceledException ? "no answer in time" : e.Message;
        }
        MainThread.Post(() => done(answer, problem));
    }

    /// <summary>A text member of the answer, or "" when it has none.</summary>
    public static string Text(JsonObject? answer, string name) =>
        answer?[name] is JsonValue value && value.TryGetValue<string>(out var text) ? text : answer?[name]?.ToJsonString() ?? "";
}
