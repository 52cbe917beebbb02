using System.Globalization;
using System.Numerics;
using Varn.Engine;
using Varn.Engine.Hosting;
using Varn.Engine.Storage;

namespace Varn.Game.Tests.Foundation;

/// <summary>
/// A fresh engine world per test: no objects, time at zero, a temporary data folder, the log captured and
/// a headless host stepping 1/60 s frames.
/// </summary>
public abstract class EngineTestBase : Varn.Testing.IsolatedWorld
{
    protected EngineTestBase()
        : base("varn-foundation-")
    {
    }

    protected static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, "expected " + expected + " but got " + actual);
    }

    /// <summary>A template with one <see cref="Marker"/>, outside every scene.</summary>
    protected static GameObject MarkedTemplate(string name) => Templates.Create(name, go => go.AddComponent<Marker>());
}

/// <summary>A plain component that counts its creations, so tests can tell copies from reuses.</summary>
public sealed class Marker : Behaviour
{
    public int Awakes;

    protected override void Awake()
    {
        base.Awake();
        Awakes++;
    }
}

/// <summary>
/// Switches the thread to a culture that writes one and a half as "1,5" (a derived invariant culture, since
/// the build runs without culture data) and restores the previous cultures on dispose.
/// </summary>
public sealed class CommaCultureScope : IDisposable
{
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    private readonly CultureInfo _uiCulture = CultureInfo.CurrentUICulture;
    private readonly CultureInfo? _default = CultureInfo.DefaultThreadCurrentCulture;
    private readonly CultureInfo? _defaultUi = CultureInfo.DefaultThreadCurrentUICulture;

    public CommaCultureScope()
    {
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        comma.NumberFormat.NumberGroupSeparator = ".";
        CultureInfo.CurrentCulture = comma;
        CultureInfo.CurrentUICulture = comma;
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        CultureInfo.CurrentUICulture = _uiCulture;
        CultureInfo.DefaultThreadCurrentCulture = _default;
        CultureInfo.DefaultThreadCurrentUICulture = _defaultUi;
    }
}
