using Varn.Engine;
using Varn.Engine.Hosting;
using Varn.Engine.Storage;

namespace Varn.Testing;

/// <summary>
/// A fresh engine world per test: no objects, time at zero, a temporary data folder, the log captured and a
/// headless host stepping 1/60 s frames. Disposing puts the world back and deletes the folder.
/// </summary>
public abstract class IsolatedWorld : IDisposable
{
    protected IsolatedWorld(string folderPrefix = "varn-test-", int width = 1280, int height = 720)
    {
        Log.ConsoleEnabled = false;
        DataDir = Directory.CreateTempSubdirectory(folderPrefix).FullName;
        PersistentData.Reset(DataDir);
        EngineLoop.Initialize(clearRegistrations: true);
        LogLines = Log.Capture();
        Host = new HeadlessHost(width: width, height: height);
    }

    protected HeadlessHost Host { get; }

    protected LogCapture LogLines { get; }

    protected string DataDir { get; }

    public virtual void Dispose()
    {
        LogLines.Dispose();
        EngineLoop.Initialize(clearRegistrations: true);
        PersistentData.Reset();
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }

        GC.SuppressFinalize(this);
    }
}
