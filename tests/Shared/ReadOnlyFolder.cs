using System.Diagnostics;

namespace Varn.Testing;

/// <summary>
/// Makes a folder refuse new files until disposed: its permissions say read-only, and where those do not bind
/// (tests run by the superuser) the folder is also marked immutable. Throws when neither works, so that a test
/// never passes without the folder being read-only.
/// </summary>
public sealed class ReadOnlyFolder : IDisposable
{
    private readonly string _folder;
    private readonly UnixFileMode _mode;
    private bool _immutable;

    public ReadOnlyFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            throw new PlatformNotSupportedException("read-only folders are made with Unix permissions");
        }

        _folder = folder;
        _mode = File.GetUnixFileMode(folder);
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute);
        if (Writable())
        {
            _immutable = Chattr("+i");
            if (!_immutable || Writable())
            {
                Dispose();
                throw new InvalidOperationException("could not make " + folder + " read-only");
            }
        }
    }

    public void Dispose()
    {
        if (_immutable)
        {
            Chattr("-i");
            _immutable = false;
        }

        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(_folder, _mode);
        }
    }

    private bool Writable()
    {
        string probe = System.IO.Path.Combine(_folder, ".probe-" + Guid.NewGuid().ToString("N"));
        try
        {
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private bool Chattr(string flag)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo("chattr", new[] { flag, _folder }) { RedirectStandardError = true, RedirectStandardOutput = true });
            if (process is null)
            {
                return false;
            }

            process.WaitForExit(10_000);
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
