using System.Reflection;
using Platform.Scenes;
using UlvaneEngine.Core;

namespace Quarvel.World.Streaming;

public partial class Chunk
{
    /// <summary>
    /// How a chunk reaches the streaming manager. The manager is built on top of chunks (it places, shows
    /// and deletes them), so the chunk looks it up by its type's name, through the same
    /// <c>Manager&lt;T&gt;.Instance</c> every caller uses; without that type there is no manager to find.
    /// </summary>
    private sealed class StreamerRegistration
    {
        private const string ManagerTypeName = "Quarvel.World.Streaming.ChunkStreamingManager";
        private const string RegisterMethodName = "RegisterNewChunkInstance";

        private readonly PropertyInfo? instance;
        private readonly MethodInfo? register;

        private StreamerRegistration(PropertyInfo? instance, MethodInfo? register)
        {
            this.instance = instance;
            this.register = register;
        }

        public static StreamerRegistration Resolve()
        {
            var managerType = typeof(Chunk).Assembly.GetType(ManagerTypeName);
            if (managerType is null || !typeof(ManagerHandle).IsAssignableFrom(managerType))
            {
                return new StreamerRegistration(null, null);
            }

            var lookup = typeof(Manager<>).MakeGenericType(managerType).GetProperty(nameof(Manager<ManagerHandle>.Instance), BindingFlags.Public | BindingFlags.Static);
            var method = managerType.GetMethod(RegisterMethodName, BindingFlags.Public | BindingFlags.Instance, [typeof(Chunk)]);
            return lookup is null || method is null ? new StreamerRegistration(null, null) : new StreamerRegistration(lookup, method);
        }

        /// <summary>Hands <paramref name="chunk"/> to the live streaming manager; false when there is none.</summary>
        public bool TryRegister(Chunk chunk)
        {
            if (instance is null || register is null || instance.GetValue(null) is not EngineObject manager || !manager.IsAlive())
            {
                return false;
            }

            register.Invoke(manager, BindingFlags.DoNotWrapExceptions, null, [chunk], null);
            return true;
        }
    }
}
