namespace Quarvel.Cinematics.Actions;

/// <summary>What a <see cref="CameraAction"/> does with the main camera.</summary>
public enum CameraActionFunction
{
    LerpToCamera = 0,
    LookAt = 1,
}
