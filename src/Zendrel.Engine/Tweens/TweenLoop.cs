namespace Zendrel.Engine.Tweens;

/// <summary>How a tween goes on after a pass: from the start again, or back the way it came.</summary>
public enum TweenLoop { Restart, PingPong }
