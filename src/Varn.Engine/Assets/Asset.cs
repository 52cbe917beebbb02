namespace Varn.Engine;

/// <summary>
/// Something loaded or made once and shared: sprites, clips, materials, data assets. Copies of objects keep
/// pointing at the same asset.
/// </summary>
public abstract class Asset : EngineObject
{
}

/// <summary>A data asset: authored values read from JSON under the content folder.</summary>
public abstract class DataAsset : Asset
{
    /// <summary>Called once after the values were read.</summary>
    protected internal virtual void OnLoaded()
    {
    }
}
