namespace Zendrel.Engine.Animation;

/// <summary>What a clip does past its end. Default means "the clip's own mode" (a state) or Once (a clip).</summary>
public enum WrapMode { Default = 0, Once = 1, Loop = 2, PingPong = 4, ClampForever = 8 }
