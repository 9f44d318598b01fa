namespace Platform.Scenes;

/// <summary>Where a component is in its life.</summary>
public enum LifecycleState
{
    /// <summary>Constructed and attached; <c>OnCreated</c> has not run (an inactive object, a template, or a scene being built).</summary>
    Constructed = 0,

    /// <summary><c>OnCreated</c> has run.</summary>
    Created = 1,

    /// <summary>Torn down and destroyed.</summary>
    Destroyed = 2,
}
