namespace Ironyard.Engine;

/// <summary>
/// An engine subsystem that lives beside the behaviours (physics world, audio, UI, animation).
/// Each hook runs after the behaviours of the same phase, in the order the systems were added.
/// </summary>
public interface IEngineSystem
{
    /// <summary>After every behaviour's physics step, once per fixed step.</summary>
    void OnPhysicsStep(float step) { }

    /// <summary>After every behaviour's frame update.</summary>
    void OnFrameUpdate() { }

    /// <summary>After every behaviour's after-update step.</summary>
    void OnLateUpdate() { }

    /// <summary>After the end-of-frame removals, before a requested scene load.</summary>
    void OnEndOfFrame() { }

    /// <summary>After a scene has been built (its objects have not woken yet).</summary>
    void OnSceneLoaded(Scene scene) { }
}
