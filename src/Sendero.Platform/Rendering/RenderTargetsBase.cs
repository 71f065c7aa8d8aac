/*
 * Hands out, checks and recycles render textures, leaving a subclass to make, destroy and blit the
 * native ones. Lasting textures go through Create and Destroy, while temporary ones cycle between
 * GetTemporary and ReleaseTemporary, with InUse telling whether a taker holds them. The free list
 * holds only returned temporaries, so one in use is not tracked here beyond the counters.
 * BeginFrame advances the frame count by which idle textures age; RenderSystem calls it before the
 * cameras draw.
 */
using System.Numerics;

namespace Sendero.Platform.Rendering;

/// <summary>
/// What every kind of render targets shares: the pool of temporary textures and the checks on each call.
/// A back end supplies the native textures and the blits themselves.
/// </summary>
public abstract class RenderTargetsBase : IRenderTargets
{
    /// <summary>A pooled texture nobody has taken for this many frames is let go.</summary>
    public const int FramesBeforeUnusedTemporaryIsFreed = 120;

    private readonly List<RenderTexture> _free = new();
    /// <summary>
    /// Counts BeginFrame calls, not time; textures are stamped with it, so without BeginFrame
    /// nothing in the pool ages.
    /// </summary>
    private long _frame;

    public abstract RenderTexture Screen { get; }
    public int ScreenWidth => Screen.Width;
    public int ScreenHeight => Screen.Height;
    public virtual bool SupportsImagePasses => true;
    public virtual bool CanDrawCamerasSmall => false;
    public abstract bool SupportsShader(string shaderName);

    /// <summary>Temporary textures taken and given back since the start.</summary>
    public int TemporariesTaken { get; private set; }
    public int TemporariesReleased { get; private set; }
    /// <summary>
    /// Growth from frame to frame means some taker skips ReleaseTemporary.
    /// </summary>
    public int OutstandingTemporaries => TemporariesTaken - TemporariesReleased;

    /// <summary>Temporary textures made so far; steady frames that reuse the pool make no new ones.</summary>
    public int TemporariesCreated { get; private set; }

    /// <summary>Textures waiting in the pool.</summary>
    public int PooledFreeCount => _free.Count;

    public RenderTexture Create(int width, int height, int depthBits = 0)
    {
        CheckSize(width, height);
        if (depthBits is not (0 or 16 or 24 or 32))
            throw new ArgumentOutOfRangeException(nameof(depthBits), depthBits, "A depth buffer has 0, 16, 24 or 32 bits.");
        return new RenderTexture(width, height, depthBits, CreateNative(width, height, depthBits), temporary: false);
    }

    public void Destroy(RenderTexture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        // Destroying a pooled texture would leave a dead entry in the free list for GetTemporary
        // to hand out.
        if (texture.IsTemporary) throw new InvalidOperationException($"Texture {texture} is temporary: give it back instead of destroying it.");
        if (texture == Screen) throw new InvalidOperationException("The screen cannot be destroyed.");
        // A second Destroy does nothing, so the native handle is freed only once.
        if (texture.IsDestroyed) return;
        texture.IsDestroyed = true;
        DestroyNative(texture.Handle);
    }

    public RenderTexture GetTemporary(int width, int height)
    {
        CheckSize(width, height);
        RenderTexture? found = null;
        for (int i = 0; i < _free.Count; i++)
        {
            // Only an exact size matches: a free 540x960 texture does not serve a request for
            // 270x480. Nothing here clears a reused texture, so expect the last user's picture in
            // it.
            if (_free[i].Width != width || _free[i].Height != height) continue;
            found = _free[i];
            _free.RemoveAt(i);
            break;
        }
        if (found is null)
        {
            // Temporaries have no depth buffer, which is why the search above compares size alone.
            found = new RenderTexture(width, height, 0, CreateNative(width, height, 0), temporary: true);
            TemporariesCreated++;
        }
        found.InUse = true;
        found.LastUsedFrame = _frame;
        TemporariesTaken++;
        return found;
    }

    public void ReleaseTemporary(RenderTexture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!texture.IsTemporary) throw new InvalidOperationException($"Texture {texture} was not taken from the pool.");
        // A double return would list the texture twice and let two takers draw into it at once.
        if (!texture.InUse) throw new InvalidOperationException($"Texture {texture} was already given back.");
        texture.InUse = false;
        // Stamped again on return, so idle time runs from the release, not from the taking.
        texture.LastUsedFrame = _frame;
        _free.Add(texture);
        TemporariesReleased++;
    }

    public void Blit(RenderTexture source, RenderTexture destination, Material? material = null)
    {
        CheckUsable(source, nameof(source));
        CheckUsable(destination, nameof(destination));
        BlitCore(source, destination, material);
    }

    public void BlitFourTap(RenderTexture source, RenderTexture destination, Material? material,
        Vector2 offset0, Vector2 offset1, Vector2 offset2, Vector2 offset3)
    {
        CheckUsable(source, nameof(source));
        CheckUsable(destination, nameof(destination));
        BlitFourTapCore(source, destination, material, offset0, offset1, offset2, offset3);
    }

    public virtual void BeginFrame()
    {
        _frame++;
        // Walks backwards so that RemoveAt shifts only entries already visited.
        for (int i = _free.Count - 1; i >= 0; i--)
        {
            RenderTexture t = _free[i];
            // A texture given back in frame 10 stays through frame 129 and is freed when frame 130
            // begins, as 130 - 10 reaches 120.
            if (_frame - t.LastUsedFrame < FramesBeforeUnusedTemporaryIsFreed) continue;
            _free.RemoveAt(i);
            t.IsDestroyed = true;
            DestroyNative(t.Handle);
        }
    }

    /// <summary>Frees every pooled texture (the back end is going away).</summary>
    protected void FreePool()
    {
        // Reaches only returned textures; one still in use keeps its native handle and joins the
        // emptied pool if released later.
        for (int i = 0; i < _free.Count; i++)
        {
            _free[i].IsDestroyed = true;
            DestroyNative(_free[i].Handle);
        }
        _free.Clear();
    }

    /// <summary>Wraps a native texture the back end made itself (its screen picture).</summary>
    protected static RenderTexture Wrap(int width, int height, int depthBits, int handle) =>
        new(width, height, depthBits, handle, temporary: false);

    protected abstract int CreateNative(int width, int height, int depthBits);
    protected abstract void DestroyNative(int handle);
    protected abstract void BlitCore(RenderTexture source, RenderTexture destination, Material? material);
    protected abstract void BlitFourTapCore(RenderTexture source, RenderTexture destination, Material? material,
        Vector2 offset0, Vector2 offset1, Vector2 offset2, Vector2 offset3);

    private static void CheckSize(int width, int height)
    {
        // Zero is refused too, so callers that divide a size must clamp it to 1, as RenderWorld
        // does.
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"A render texture needs a positive size, not {width}x{height}.");
    }

    private static void CheckUsable(RenderTexture texture, string role)
    {
        ArgumentNullException.ThrowIfNull(texture, role);
        if (texture.IsDestroyed) throw new InvalidOperationException($"The {role} texture {texture} was destroyed.");
        // A returned temporary may already be promised to the next taker, so holding on to the
        // reference gives no right to use it.
        if (texture.IsTemporary && !texture.InUse) throw new InvalidOperationException($"The {role} texture {texture} was given back to the pool.");
    }
}
