namespace Quarvel.GameModes;

public partial class CinematicCamera
{
    /// <summary>How a rig films.</summary>
    public enum CinematicCameraType
    {
        /// <summary>The camera stays where the rig put it.</summary>
        Static = 0,

        /// <summary>The camera turns towards its target.</summary>
        LookAt = 1,

        /// <summary>The camera sits at the target car's hood camera anchor.</summary>
        FirstPerson = 2,
    }
}
