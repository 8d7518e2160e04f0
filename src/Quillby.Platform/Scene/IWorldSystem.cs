namespace Quillby.Platform.Scene;

/// <summary>A platform facility that the frame loop drives: physics, audio, widgets and the like.</summary>
public interface IWorldSystem
{
    /// <summary>Once per fixed step, after every component's fixed-step callback.</summary>
    void FixedStep(float dt) { }
    /// <summary>After the fixed steps, before the components' frame callbacks.</summary>
    void BeforeUpdate() { }
    /// <summary>After the frame callbacks, sequences and late callbacks.</summary>
    void AfterUpdate() { }
    /// <summary>Before the objects of a scene are destroyed by a load.</summary>
    void SceneUnloading(Scene scene) { }
}
