using Platform.Mathematics;
using Platform.Scenes;

namespace Quarvel.Cinematics.Actions;

public sealed partial class TransformAction
{
    /// <summary>A change of placement: an offset, a turn and a scale change, in the world's or the target's own frame.</summary>
    public sealed class TransformAlteration
    {
        /// <summary>The frame <see cref="Position"/> and <see cref="Rotation"/> are expressed in.</summary>
        public Space Space = Space.World;

        /// <summary>The offset: added to the world position, or a point of the target's own space.</summary>
        public Vector3 Position;

        /// <summary>Euler angles in degrees: applied before the target's rotation in world space, after it in its own.</summary>
        public Vector3 Rotation;

        /// <summary>Added to the local scale.</summary>
        public Vector3 Scale;
    }
}
