using Engine.Runtime;

namespace Quillon.General;

/// <summary>A component whose authored fields are stored by the authored-data serializer.</summary>
public abstract class SerializedComponent : Component
{
}
