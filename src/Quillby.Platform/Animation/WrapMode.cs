namespace Quillby.Platform.Animation;

/// <summary>What a clip does when its time runs past either end.</summary>
public enum WrapMode
{
    /// <summary>Stops at the end (holding the last pose) and rewinds its time to 0.</summary>
    Once,
    /// <summary>Starts again from the other end.</summary>
    Loop,
    /// <summary>Plays forward and back again.</summary>
    PingPong,
    /// <summary>Holds the end pose and keeps playing: its time, and so the normalised time, runs on past the ends.</summary>
    ClampForever,
}
