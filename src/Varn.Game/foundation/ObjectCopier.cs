using Varn.Engine;

namespace Varn;

/// <summary>
/// Deep copies of serializable objects, as a serialize-and-read-back round trip gives them (see
/// <see cref="GraphCopy"/>): saved members copied recursively, the others empty, shared objects kept shared.
/// </summary>
public static class ObjectCopier
{
    /// <exception cref="ArgumentException">The type is not serializable, whatever the source.</exception>
    /// <exception cref="System.Runtime.Serialization.SerializationException">The graph holds an object of a type that is not serializable.</exception>
    public static T Clone<T>(T source)
    {
        if (!GraphCopy.IsSerializable(typeof(T)))
        {
            throw new ArgumentException("The type must be serializable.", nameof(source));
        }

        return source is null ? default! : (T)GraphCopy.Copy(source)!;
    }
}
