namespace Outbreak.Engine.Core;

/// <summary>
/// An asset with a copy elsewhere (a backend's GPU copy of a mesh or a texture) that its owner can let go
/// of early; the asset catalogue releases what it unloads.
/// </summary>
public interface IReleasable
{
    void Release();
}
