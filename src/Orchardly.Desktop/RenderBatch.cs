using Raylib_cs;

namespace Orchardly.Desktop;

/// <summary>
/// Raylib gathers quads in a batch of 8192, with room on both sides (its arrays, and the same again
/// in the renderer's buffers, in main memory on a software renderer): nearly three megabytes. The
/// game's batches end at every change of texture, a few dozen quads each, so a batch of
/// <see cref="Quads"/> takes over; a longer run only draws a moment sooner, in the same order.
/// The renderer's copies of the first batch, never drawn from again, are emptied. Raylib's own
/// arrays for it cannot be reached and stay.
/// </summary>
static unsafe class SmallRenderBatch
{
    public const int Quads = 1024;

    // Raylib's batch of its own: 8192 quads, each two triangles of six indices.
    const int FirstBatchIndexBytes = 8192 * 6 * sizeof(uint);

    static RenderBatch* batch;

    /// <summary>Makes the small batch the one drawn into, once the window is open; does nothing twice.</summary>
    public static void Use()
    {
        if (batch != null) return;
        batch = (RenderBatch*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)sizeof(RenderBatch));
        *batch = Rlgl.LoadRenderBatch(1, Quads);
        Rlgl.SetRenderBatchActive(batch);
        // The first batch's vertex array was the first made, when the window opened.
        GlExtras.EmptyBuffersOf(1, FirstBatchIndexBytes);
    }

    /// <summary>Back to Raylib's batch (it closes that one itself), the small one let go.</summary>
    public static void Close()
    {
        if (batch == null) return;
        Rlgl.SetRenderBatchActive(null);
        Rlgl.UnloadRenderBatch(*batch);
        System.Runtime.InteropServices.NativeMemory.Free(batch);
        batch = null;
    }
}
