using System.Numerics;

namespace Checkpoint.Platform;

/// <summary>The natural sizes of the pictures under content/pictures; a host registers one in <see cref="Engine.Services"/>.</summary>
public interface IPictureInfo
{
    /// <summary>The size in pixels of the picture named <paramref name="picture"/>; false when there is none.</summary>
    bool TryGetSize(string picture, out Vector2 size);
}
