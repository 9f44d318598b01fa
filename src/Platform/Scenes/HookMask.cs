namespace Platform.Scenes;

/// <summary>Which stepping hooks a behaviour type overrides, so the host steps only those that do something.</summary>
[Flags]
internal enum HookMask
{
    None = 0,
    Tick = 1,
    LateTick = 2,
    PhysicsTick = 4,
    DebugOverlay = 8,
}
