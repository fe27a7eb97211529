/*
 * Checks the skid mark buffer, a ring of sections joined into strips of quads in shared mesh
 * arrays. AddSkidMark takes the index of the strip's previous section, or -1 to start a strip, and
 * returns the index to pass in next time. markIndex is the slot the next section will take. Tests
 * read the arrays directly after adding sections, and step the host only to see the mesh upload.
 */
using System.Numerics;
using Trakka.Game.Vehicles;
using Trakka.Platform.Core;

namespace Trakka.Tests.Vehicles;

public sealed class SkidmarkTests : EngineTest
{
    readonly Skidmark marks;

    public SkidmarkTests() => marks = new GameObject("Skidmarks").AddComponent<Skidmark>();

    /// <summary>
    /// 0.5 * 255 = 127.5 is cut down to 127, and 1.7 is clamped to 1 first. Zero is still stored as
    /// a section, unlike a negative intensity.
    /// </summary>
    [Theory]
    [InlineData(1.7f, 255)]
    [InlineData(0.5f, 127)]
    [InlineData(0f, 0)]
    public void Intensity_is_clamped_and_stored_as_a_byte(float intensity, int stored)
    {
        var slot = marks.AddSkidMark(Vector3.Zero, Vector3.UnitY, intensity, -1);
        Assert.Equal(stored, marks.skidmarks[slot].Intensity);
    }

    [Fact]
    public void A_negative_intensity_lays_nothing()
    {
        Assert.Equal(-1, marks.AddSkidMark(Vector3.Zero, Vector3.UnitY, -0.1f, -1));
        Assert.Equal(0, marks.markIndex);
        Assert.False(marks.updated);
    }

    /// <summary>
    /// A skipped section returns the previous index, so the caller's strip carries on unbroken. The
    /// second point is 0.9 from the stored one and is dropped; the third is sqrt(1 + 0.0004), just
    /// over 1, and is kept.
    /// </summary>
    [Fact]
    public void Sections_closer_than_a_metre_are_skipped()
    {
        var first = marks.AddSkidMark(Vector3.Zero, Vector3.UnitY, 0.5f, -1);
        // The stored point is lifted 0.02 off the ground, so measure from there.
        Assert.Equal(first, marks.AddSkidMark(new Vector3(0f, 0.02f, 0.9f), Vector3.UnitY, 0.5f, first));
        Assert.Equal(1, marks.markIndex);
        var second = marks.AddSkidMark(new Vector3(0f, 0f, 1.0f), Vector3.UnitY, 0.5f, first);
        Assert.Equal(1, second);
        Assert.Equal(new Vector3(0f, 0.02f, 1f), marks.skidmarks[second].Pos);
    }

    /// <summary>
    /// A lone section has no direction and so no edges. The second one gives its own edges to the
    /// first, so its quad starts and ends in the same place; for b = 1 it uses vertices 4 to 7 and
    /// triangle entries 6 to 11. The third quad runs from z = 2 to z = 4, hence the length of 2.
    /// </summary>
    [Fact]
    public void The_first_section_has_no_quad_the_second_a_flat_one_and_the_third_the_first_visible_one()
    {
        var a = marks.AddSkidMark(Vector3.Zero, Vector3.UnitY, 0.5f, -1);
        Assert.All(marks.vertices[..4], v => Assert.Equal(Vector3.Zero, v));
        Assert.All(marks.triangles[..6], t => Assert.Equal(0, t));

        var b = marks.AddSkidMark(new Vector3(0f, 0f, 2f), Vector3.UnitY, 0.5f, a);
        var v = b * 4;
        Assert.Equal(marks.vertices[v], marks.vertices[v + 2]);
        Assert.Equal(marks.vertices[v + 1], marks.vertices[v + 3]);
        Assert.Equal([v, v + 2, v + 1, v + 2, v + 3, v + 1], marks.triangles[(b * 6)..(b * 6 + 6)]);

        var c = marks.AddSkidMark(new Vector3(0f, 0f, 4f), Vector3.UnitY, 0.5f, b);
        var w = c * 4;
        Assert.Equal(2f, Vector3.Distance(marks.vertices[w], marks.vertices[w + 2]), 3);
        // Left and right edges are a mark's width apart; the alpha carries the intensity.
        Assert.Equal(Skidmark.MARK_WIDTH, Vector3.Distance(marks.vertices[w + 2], marks.vertices[w + 3]), 3);
        Assert.Equal(127, marks.colors[w + 2].a);
        Assert.Equal(new Vector2(1f, 1f), marks.uvs[w + 3]);
    }

    [Fact]
    public void The_ring_wraps_after_1024_sections_and_overwrites_a_quad_only_when_continuing_a_strip()
    {
        var last = -1;
        // Sections are 2 apart, so none is skipped and each one takes a slot.
        for (var i = 0; i < Skidmark.MAX_MARKS; i++)
            last = marks.AddSkidMark(new Vector3(0f, 0f, 2f * i), Vector3.UnitY, 0.5f, last);
        Assert.Equal(Skidmark.MAX_MARKS - 1, last);
        Assert.Equal(0, marks.markIndex);

        // A new strip's first section takes slot 0 and leaves slot 0's old quad alone.
        var oldQuad = marks.vertices[0..4];
        var start = marks.AddSkidMark(new Vector3(50f, 0f, 0f), Vector3.UnitY, 0.5f, -1);
        Assert.Equal(0, start);
        Assert.Equal(oldQuad, marks.vertices[0..4]);
        var next = marks.AddSkidMark(new Vector3(50f, 0f, 3f), Vector3.UnitY, 0.5f, start);
        Assert.Equal(1, next);
        // The strip runs along Z, so its edges lie half a mark's width either side of x = 50;
        // rounding to whole units allows for that.
        Assert.Equal(50f, marks.vertices[4].X, 0);
    }

    [Fact]
    public void Clearing_empties_the_arrays_but_keeps_the_ring_position_and_uploads_once_a_frame()
    {
        var uploads = 0;
        // Counts uploads in place of a real mesh. Three sections added before one step cost a
        // single upload, and the second step adds none because nothing changed.
        marks.MeshUpload = _ => uploads++;
        var a = marks.AddSkidMark(Vector3.Zero, Vector3.UnitY, 0.5f, -1);
        var b = marks.AddSkidMark(new Vector3(0f, 0f, 2f), Vector3.UnitY, 0.5f, a);
        marks.AddSkidMark(new Vector3(0f, 0f, 4f), Vector3.UnitY, 0.5f, b);
        Host.Step();
        Host.Step();
        Assert.Equal(1, uploads);
        Assert.True(marks.haveSetBounds);

        marks.ClearSkidmarks();
        Assert.Equal(3, marks.markIndex);
        Assert.All(marks.vertices, v => Assert.Equal(Vector3.Zero, v));
        // The next section goes into slot 3 rather than 0, and the clear and this new section
        // share the second upload.
        Assert.Equal(3, marks.AddSkidMark(new Vector3(9f, 0f, 0f), Vector3.UnitY, 0.5f, -1));
        Host.Step();
        Assert.Equal(2, uploads);
    }
}
