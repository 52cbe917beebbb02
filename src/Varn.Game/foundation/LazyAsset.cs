using Varn.Engine;

namespace Varn;

/// <summary>A data asset read from its resource path on first use, and read again once it is gone or forgotten.</summary>
public sealed class LazyAsset<T>
    where T : DataAsset
{
    private readonly string _path;
    private T? _asset;

    public LazyAsset(string path)
    {
        _path = path;
    }

    /// <summary>The asset; none when the path holds no such asset (the next read tries again).</summary>
    public T? Value
    {
        get
        {
            if (_asset is null || _asset.IsDestroyed)
            {
                _asset = Resources.LoadAsset<T>(_path);
            }

            return _asset;
        }
    }

    /// <summary>Drops the asset read, destroying it when asked, so that the next use reads it afresh.</summary>
    public void Forget(bool destroy = false)
    {
        if (destroy && _asset is not null)
        {
            EngineObject.Destroy(_asset);
        }

        _asset = null;
    }
}
