using Zendrel.Engine;

namespace Zendrel;

/// <summary>Ten clip-event handlers; handler N makes the named call "AnimationEvent"."callEventFuction" with the
/// script name and the N-th function name, both set in templates.</summary>
public class AnimationLuaEvent : Behaviour
{
    public string? LuaScriptName;
    public List<string> LuaFuncs = new();

    public void AniActionOne() => CallEvent(1);
    public void AniActionTwo() => CallEvent(2);
    public void AniActionThree() => CallEvent(3);
    public void AniActionFour() => CallEvent(4);
    public void AniActionFive() => CallEvent(5);
    public void AniActionSix() => CallEvent(6);
    public void AniActionSeven() => CallEvent(7);
    public void AniActionEight() => CallEvent(8);
    public void AniActionNine() => CallEvent(9);
    public void AniActionTen() => CallEvent(10);

    void CallEvent(int number)
    {
        if (LuaFuncs.Count < number)
            throw new InvalidOperationException("'" + SceneObject.Name + "' has " + LuaFuncs.Count + " event functions, handler " + number + " has none");
        Util.CallMethod("AnimationEvent", "callEventFuction", LuaScriptName, LuaFuncs[number - 1]);
    }
}
