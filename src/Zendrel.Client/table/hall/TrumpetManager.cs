using Zendrel.Engine;
using Zendrel.Engine.UI;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>
/// The announcement banner: shows one message at a time as "nickname:message" in <see cref="TrumpetLabel"/> and
/// scrolls it with the position tween <see cref="_tPos"/>; each time a scroll ends the next message shows.
/// Mode 0 is a queue (each message once, in order); any other mode rotates through the messages for ever,
/// except that a message marked self is shown once.
/// </summary>
[LuaBind]
public sealed class TrumpetManager : Singleton<TrumpetManager>
{
    public SceneObject? HallTrumpetObject;
    public Label? TrumpetLabel;
    /// <summary>The scroll; the end of each pass moves the banner on.</summary>
    public TweenPosition? _tPos;

    readonly List<TrumpetMessage> _trumpetList = [];
    int _mode = 1;
    int _index;
    TweenPosition? _listening;

    [LuaHide]
    public TrumpetManager() { }

    protected override void OnDestroy() => Listen(null);

    public void SetMode(int mode)
    {
        Log.Info("TrumpetManager SetMode " + mode);
        _mode = mode;
    }

    /// <summary>Drops every message; the one scrolling finishes its pass.</summary>
    public void ResetTrumpet()
    {
        _trumpetList.Clear();
        _index = 0;
    }

    /// <summary>Adds a message at the end; with none before, it shows at once.</summary>
    public void AddTrumpetMsg(bool sex, bool self, string nickname, string message)
    {
        _trumpetList.Add(new TrumpetMessage(sex, self, nickname ?? "", message ?? ""));
        if (_trumpetList.Count > 1) return;
        _index = 0;
        Show(_trumpetList[0]);
    }

    /// <summary>Moves on after a scroll: to the next message in the queue or the rotation, if any remains.</summary>
    public void TrumpetFinishedAction()
    {
        if (_trumpetList.Count == 0) return;
        if (_mode == 0)
        {
            _trumpetList.RemoveAt(0);
            _index = 0;
        }
        else
        {
            if (_index >= _trumpetList.Count) _index = 0;
            if (_trumpetList[_index].self) _trumpetList.RemoveAt(_index);
            else _index++;
            if (_index >= _trumpetList.Count) _index = 0;
        }
        if (_trumpetList.Count > 0) Show(_trumpetList[_index]);
    }

    public void TrumpetObjectEnable(bool enable) => HallTrumpetObject?.SetActive(enable);

    void Show(TrumpetMessage message)
    {
        if (TrumpetLabel != null) TrumpetLabel.Text = message.Shown;
        if (_tPos == null) return;
        Listen(_tPos);
        _tPos.Enabled = true;
        _tPos.ResetToBeginning();
        _tPos.PlayForward();
    }

    void Listen(TweenPosition? tween)
    {
        if (ReferenceEquals(tween, _listening)) return;
        _listening?.OnFinished.Remove(TrumpetFinishedAction);
        _listening = tween;
        tween?.OnFinished.Add(TrumpetFinishedAction);
    }
}
