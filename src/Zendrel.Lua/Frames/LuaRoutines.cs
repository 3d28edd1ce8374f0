using System.Collections;
using Zendrel.Engine;

namespace Zendrel.Lua;

/// <summary>The native half of the scripts' routines (coroutine.start, wait, step, www, stop): each routine is an
/// engine coroutine on the host behaviour that resumes the script coroutine whenever its wait is over, so stopping
/// the host's coroutines stops the routines.</summary>
[LuaBind]
public sealed class LuaRoutines
{
    readonly Behaviour _host;

    LuaRoutines(Behaviour host) => _host = host;

    /// <summary>Installs the routine functions in the scripts' coroutine table, running on <paramref name="host"/>.</summary>
    [LuaHide]
    public static void Register(LuaVm vm, Behaviour host)
    {
        var results = vm.DoBytes(LuaVm.ReadResource("Routines.lua"), "=routines");
        using var install = (LuaFunction)results![0]!;
        install.Call(new LuaRoutines(host));
    }

    /// <summary>Continues a routine whose first run ended in the wait (<paramref name="kind"/>, <paramref name="value"/>);
    /// <paramref name="resume"/> resumes it and returns its next wait, or nothing once it has ended.</summary>
    public Coroutine Start(LuaFunction resume, string kind, object? value) => _host.StartCoroutine(Run(resume, WaitFor(kind, value)));

    public void Stop(Coroutine routine) => _host.StopCoroutine(routine);

    static IEnumerator Run(LuaFunction resume, object? wait)
    {
        try
        {
            while (true)
            {
                yield return wait;
                var next = resume.Call();
                if (next == null) yield break;
                wait = WaitFor(next[0] as string, next.Length > 1 ? next[1] : null);
            }
        }
        finally
        {
            resume.Dispose();
        }
    }

    static object? WaitFor(string? kind, object? value) => kind switch
    {
        "seconds" => new WaitForSeconds(Convert.ToSingle(value ?? throw new LuaBindingException("coroutine.wait needs a number of seconds"))),
        "frames" => new WaitForFrames(Convert.ToInt32(value)),
        "www" => value as IYieldInstruction ?? throw new LuaBindingException("coroutine.www needs a web request"),
        _ => null,
    };
}
