/*
 * Checks the two promises GeometrySet makes to its callers: no buffer outgrows its 16-bit indices,
 * and refilling a cleared set costs no allocation. ShapeEmitter fills the sets as it does for
 * drawing.
 */
using System.Numerics;
using Busline.Desktop.Rendering;
using Busline.Engine;

namespace Busline.Desktop.Tests.Rendering;

public class GeometrySetTests
{
    [Fact]
    public void A_set_splits_before_the_16_bit_index_range_runs_out()
    {
        var set = new GeometrySet();
        var emitter = new ShapeEmitter(new Lighting());
        // Enough boxes to fill three buffers, short by less than one box, so at least three
        // buffers are needed.
        int boxes = 3 * GeometryBuffer.MaxVertices / ShapeTemplates.Box.VertexCount;
        for (int i = 0; i < boxes; i++) emitter.Emit(set, ShapeTemplates.Box, Matrix4x4.CreateTranslation(i, 0, 0), Rgba.White, 0, 255);

        Assert.True(set.Count >= 3);
        Assert.Equal(boxes * ShapeTemplates.Box.VertexCount, set.VertexCount);
        for (int i = 0; i < set.Count; i++)
        {
            var b = set[i];
            Assert.InRange(b.VertexCount, 1, GeometryBuffer.MaxVertices);
            // Indices count from the start of their own buffer, so each must stay below that
            // buffer's vertex count.
            for (int k = 0; k < b.IndexCount; k++) Assert.True(b.Indices[k] < b.VertexCount);
        }
    }

    [Fact]
    public void Refilling_a_set_reuses_its_buffers_without_allocating()
    {
        var set = new GeometrySet();
        var emitter = new ShapeEmitter(new Lighting());
        void Fill()
        {
            set.Clear();
            for (int i = 0; i < 5000; i++) emitter.Emit(set, ShapeTemplates.Cylinder, Matrix4x4.CreateTranslation(i, 0, 0), Rgba.White, 0, 255);
        }
        // The first rounds let the buffers grow to full size; only the third is measured, on this
        // thread's own allocation counter.
        Fill();
        Fill();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Fill();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
