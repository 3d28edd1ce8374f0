/*
 * Drives one browser page from a host that polls it. The constructor starts the opening sequence
 * as the first link of a task chain, and navigation, resizing and input are added behind it, so
 * calls made before the page exists wait their turn. Results come back the other way: the DevTools
 * connection raises events on its reading task, which store the newest frame and queue messages
 * and console lines until the host takes them. Once the page is marked gone, queued steps fall
 * through without sending anything.
 */
using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Nodes;
using Zendrel.Engine;
using Zendrel.Engine.Input;
using Zendrel.Engine.Rendering;

namespace Zendrel;

/// <summary>
/// A page of a <see cref="ChromiumBrowser"/>: sized by device metrics, drawn by the screencast (JPEG frames decoded on
/// the connection's thread, the newest kept), input sent in order, and messages from the page's
/// <c>window.zendrel.postMessage(text)</c>. Commands go out one after another on a chain, never blocking the caller.
/// </summary>
public sealed class ChromiumPage : IWebPage
{
    const string Binding = "__zendrelPost";
    const int JpegQuality = 85;

    /// <summary>
    /// A DevTools binding accepts only a string, hence the String(text) conversion before the call.
    /// Freezing the object keeps page scripts from replacing postMessage.
    /// </summary>
    static readonly string Bridge =
        "window.zendrel = Object.freeze({ postMessage: function (text) { window." + Binding + "(String(text)); } });";

    /// <summary>
    /// Guards the chain's tail and the newest frame, both of which are replaced from more than one
    /// thread.
    /// </summary>
    readonly Lock _lock = new();
    readonly ConcurrentQueue<string> _messages = new();
    readonly ConcurrentQueue<(string Message, string Source)> _console = new();
    Task _chain;
    DevToolsConnection? _connection;
    string? _target, _session;
    Image? _frame;
    /// <summary>
    /// Volatile because these are written and read by different threads: the caller, the
    /// connection's reading task and pool threads.
    /// </summary>
    volatile bool _gone, _disposed;
    int _width, _height;

    public ChromiumPage(Task<ChromiumBrowser> browser, string url, int width, int height)
    {
        (_width, _height) = (width, height);
        // The size must be stored before this call, since the opening sequence reads it when it
        // sets the device metrics.
        _chain = OpenAsync(browser, url);
    }

    public bool IsGone => _gone;

    async Task OpenAsync(Task<ChromiumBrowser> starting, string url)
    {
        try
        {
            var browser = await starting;
            // Set before any queued step can run; a failed opening marks the page gone instead, so
            // no step reaches Send without a connection.
            _connection = browser.Connection;
            _ = _connection.Closed.ContinueWith(_ => _gone = true, TaskScheduler.Default);
            _connection.Event += OnEvent;
            (_target, _session) = await browser.NewPageAsync();
            // Dispose may have run while the target was being created, when it had no target id to
            // close, so the new page is closed here.
            if (_disposed)
            {
                CloseTarget(_connection, _target);
                return;
            }
            // The binding and the bridge script are installed before the navigation, because the
            // script runs only in documents created after it was added. Navigating first could
            // load a page that finds no window.zendrel.
            await Send("Page.enable");
            await Send("Runtime.enable");
            await Send("Runtime.addBinding", new JsonObject { ["name"] = Binding });
            await Send("Page.addScriptToEvaluateOnNewDocument", new JsonObject { ["source"] = Bridge });
            await SizeAsync();
            await Send("Page.navigate", new JsonObject { ["url"] = url });
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or TimeoutException or System.Net.WebSockets.WebSocketException or System.ComponentModel.Win32Exception or OperationCanceledException)
        {
            Log.Warning("web view: the page could not be opened: " + e.Message);
            // Steps already waiting behind a failed opening see this flag and return, and the host
            // learns of the failure through IsGone.
            _gone = true;
        }
    }

    Task<JsonElement> Send(string method, JsonObject? parameters = null) =>
        _connection!.SendAsync(method, parameters, _session);

    /// <summary>
    /// Reads the size fields when the step runs, not when it was queued: after Resize to 800x600
    /// and then 1024x768 before either step starts, both send 1024x768. A scale factor of 1 keeps
    /// page coordinates equal to frame pixels.
    /// </summary>
    async Task SizeAsync()
    {
        await Send("Emulation.setDeviceMetricsOverride", new JsonObject
        {
            ["width"] = _width, ["height"] = _height, ["deviceScaleFactor"] = 1, ["mobile"] = false,
        });
        await Send("Page.startScreencast", new JsonObject
        {
            ["format"] = "jpeg", ["quality"] = JpegQuality, ["maxWidth"] = _width, ["maxHeight"] = _height, ["everyNthFrame"] = 1,
        });
    }

    /// <summary>Runs the step after the ones before it; a failed step is logged and the chain goes on.</summary>
    void Then(Func<Task> step)
    {
        // Reading the tail and replacing it must be one action; two callers continuing from the
        // same link would run their steps side by side.
        lock (_lock)
        {
            // The continuation returns a task inside a task. Unwrap makes the next link wait for
            // the whole step; without it the next step would start at this one's first await and
            // input could overtake other input.
            _chain = _chain.ContinueWith(async _ =>
            {
                if (_gone) return;
                try
                {
                    await step();
                }
                catch (Exception e) when (e is IOException or InvalidOperationException or TimeoutException or System.Net.WebSockets.WebSocketException or OperationCanceledException)
                {
                    Log.Warning("web view: " + e.Message);
                }
            }, TaskScheduler.Default).Unwrap();
        }
    }

    void OnEvent(string method, JsonElement parameters, string? session)
    {
        // The connection raises the events of every session it carries, so other pages' events and
        // the browser's own (null session) are dropped.
        if (session == null || session != _session) return;
        switch (method)
        {
            case "Page.screencastFrame":
                var ack = parameters.GetProperty("sessionId").GetInt32();
                // The browser holds back further frames until earlier ones are acknowledged. The
                // answer isn't awaited, because this runs on the task that reads answers.
                // Acknowledging before decoding lets the screencast go on even if a frame fails to
                // decode.
                _ = _connection!.SendAsync("Page.screencastFrameAck", new JsonObject { ["sessionId"] = ack }, _session)
                    .ContinueWith(t => _ = t.Exception, TaskContinuationOptions.OnlyOnFaulted);
                // Decoded outside the lock so that TakeFrame waits only for a reference to be
                // swapped. A frame nobody took is replaced.
                var image = Image.Decode(Convert.FromBase64String(parameters.GetProperty("data").GetString()!));
                lock (_lock) _frame = image;
                break;
            case "Runtime.bindingCalled" when parameters.GetProperty("name").GetString() == Binding:
                _messages.Enqueue(parameters.GetProperty("payload").GetString() ?? "");
                break;
            case "Runtime.consoleAPICalled":
                _console.Enqueue(ConsoleLine(parameters));
                break;
            case "Inspector.detached" or "Inspector.targetCrashed":
                _gone = true;
                break;
        }
    }

    /// <summary>The console call's arguments as text, joined by spaces, and the address of the script that made it.</summary>
    static (string Message, string Source) ConsoleLine(JsonElement parameters)
    {
        var parts = new List<string>();
        // Strings are added without quotes, other plain values as raw JSON, and objects by their
        // description: console.log("a", 1, {}) becomes "a 1 Object". An argument with neither
        // value nor description, such as undefined, adds an empty part.
        foreach (var arg in parameters.GetProperty("args").EnumerateArray())
            parts.Add(arg.TryGetProperty("value", out var value)
                ? value.ValueKind == JsonValueKind.String ? value.GetString() ?? "" : value.GetRawText()
                : arg.TryGetProperty("description", out var description) ? description.GetString() ?? "" : "");
        // The first call frame is the innermost one. With an empty list FirstOrDefault gives an
        // element of kind Undefined, which fails the pattern and leaves the source empty.
        var source = parameters.TryGetProperty("stackTrace", out var stack) && stack.GetProperty("callFrames").EnumerateArray().FirstOrDefault() is { ValueKind: JsonValueKind.Object } frame
            ? frame.GetProperty("url").GetString() ?? ""
            : "";
        return (string.Join(' ', parts), source);
    }

    public void Navigate(string url) => Then(() => Send("Page.navigate", new JsonObject { ["url"] = url }));

    public void Resize(int width, int height)
    {
        // An unchanged size queues nothing, so calling this repeatedly with the same size does not
        // restart the screencast.
        if ((width, height) == (_width, _height)) return;
        (_width, _height) = (width, height);
        Then(SizeAsync);
    }

    public void MousePressed(float x, float y) => Mouse("mousePressed", x, y, "left", 1);

    public void MouseReleased(float x, float y) => Mouse("mouseReleased", x, y, "left", 0);

    public void MouseMoved(float x, float y, bool pressed) => Mouse("mouseMoved", x, y, pressed ? "left" : "none", pressed ? 1 : 0);

    /// <summary>
    /// "button" names the button concerned, while "buttons" is the mask of those held after the
    /// event: 1 for a press, 0 for a release. A move while pressed sends "left" and 1, which the
    /// page sees as a drag.
    /// </summary>
    void Mouse(string type, float x, float y, string button, int buttons) => Then(() => Send("Input.dispatchMouseEvent", new JsonObject
    {
        ["type"] = type, ["x"] = x, ["y"] = y, ["button"] = button, ["buttons"] = buttons,
        ["clickCount"] = type == "mouseMoved" ? 0 : 1,
    }));

    public void Wheel(float x, float y, float deltaY) => Then(() => Send("Input.dispatchMouseEvent", new JsonObject
    {
        ["type"] = "mouseWheel", ["x"] = x, ["y"] = y, ["deltaX"] = 0, ["deltaY"] = deltaY,
    }));

    public void InsertText(string text) => Then(() => Send("Input.insertText", new JsonObject { ["text"] = text }));

    public void KeyPressed(Key key)
    {
        // Keys missing from KeyOf yield null and are ignored here; typed characters go through
        // InsertText.
        if (KeyOf(key) is not var (name, code)) return;
        var down = new JsonObject
        {
            ["type"] = key == Key.Enter ? "keyDown" : "rawKeyDown", ["key"] = name, ["code"] = name,
            ["windowsVirtualKeyCode"] = code, ["nativeVirtualKeyCode"] = code,
        };
        // Enter needs text to act as a typed character, such as a line break in a text area; a
        // rawKeyDown carries none.
        if (key == Key.Enter) down["text"] = "\r";
        Then(() => Send("Input.dispatchKeyEvent", down));
        Then(() => Send("Input.dispatchKeyEvent", new JsonObject
        {
            ["type"] = "keyUp", ["key"] = name, ["code"] = name, ["windowsVirtualKeyCode"] = code, ["nativeVirtualKeyCode"] = code,
        }));
    }

    /// <summary>The keys that type no text: their DevTools name and virtual key code.</summary>
    static (string Name, int Code)? KeyOf(Key key) => key switch
    {
        Key.Enter => ("Enter", 13),
        Key.Backspace => ("Backspace", 8),
        Key.Tab => ("Tab", 9),
        Key.Delete => ("Delete", 46),
        Key.Left => ("ArrowLeft", 37),
        Key.Up => ("ArrowUp", 38),
        Key.Right => ("ArrowRight", 39),
        Key.Down => ("ArrowDown", 40),
        Key.Home => ("Home", 36),
        Key.End => ("End", 35),
        Key.PageUp => ("PageUp", 33),
        Key.PageDown => ("PageDown", 34),
        _ => null,
    };

    public Image? TakeFrame()
    {
        lock (_lock)
        {
            var frame = _frame;
            // Clearing the field hands each frame out once, so null means nothing new was drawn
            // since the last call.
            _frame = null;
            return frame;
        }
    }

    public bool TryTakeMessage(out string message) => _messages.TryDequeue(out message!);

    public bool TryTakeConsoleMessage(out string message, out string source)
    {
        var taken = _console.TryDequeue(out var line);
        (message, source) = line;
        return taken;
    }

    /// <summary>Closes the page in the browser (bounded, in the background); the browser stays for the next page.</summary>
    public void Dispose()
    {
        // Set first so that queued steps are skipped. The close command is therefore sent
        // directly, as the chain would drop it.
        _disposed = _gone = true;
        var connection = _connection;
        if (connection == null) return;
        connection.Event -= OnEvent;
        if (_target != null) CloseTarget(connection, _target);
    }

    /// <summary>
    /// Nobody awaits the answer; reading the exception marks it as observed if the command fails.
    /// </summary>
    static void CloseTarget(DevToolsConnection connection, string target) =>
        _ = connection.SendAsync("Target.closeTarget", new JsonObject { ["targetId"] = target })
            .ContinueWith(t => _ = t.Exception, TaskContinuationOptions.OnlyOnFaulted);
}
