/*
 * Drives ReplayRecording by hand: a test places cubes in the scene, moves or hides them, and calls
 * Sample with a time of its own choosing. PosesOfLastMoment then shows what that one call wrote,
 * and Tracks shows which renderer each pose belongs to. Clear comes before the first Sample and
 * begins a recording. The engine is never stepped here, so changes between samples come only from
 * the test itself.
 */
using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Rendering;
using Blastyard.Engine.Replay;

namespace Blastyard.Engine.Tests.Replay;

/// <summary>The recorder's own bookkeeping: which moments write a pose, and which track a pose goes to.</summary>
public class ReplayRecordingTests : IDisposable
{
    private readonly GameEngine _engine = new(new EngineOptions { EchoLog = false });

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// With worldPositionStays false and the position set after parenting, the given place is local
    /// to the parent; without a parent it is the world position.
    /// </summary>
    private static MeshRenderer Piece(string name, Vector3 at, SceneObject? parent = null)
    {
        var o = new SceneObject(name);
        if (parent != null) o.Transform.SetParent(parent.Transform, worldPositionStays: false);
        o.Transform.LocalPosition = at;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Cube;
        return r;
    }

    /// <summary>
    /// Poses of all moments lie in one list, and a frame holds only its first index and its count.
    /// At least one Sample must have run, or the last frame doesn't exist.
    /// </summary>
    private static List<ReplayPose> PosesOfLastMoment(ReplayRecording rec)
    {
        var f = rec.Frames[^1];
        return rec.Poses.GetRange(f.FirstPose, f.PoseCount);
    }

    [Fact]
    public void Sample_APieceCarriedByItsParent_IsRecordedMoving_AndAStillOneIsNot()
    {
        var hall = new SceneObject("Hall");
        var carried = Piece("Carried", new Vector3(1, 0, 0), hall);
        Piece("Still", new Vector3(5, 0, 0));
        var rec = new ReplayRecording();
        rec.Clear(Vector3.Zero, 5);
        rec.Sample(_engine, 0f);
        // The first moment writes a pose for each piece, moved or not; the hall has no renderer
        // and adds none.
        Assert.Equal(2, PosesOfLastMoment(rec).Count);

        rec.Sample(_engine, 0.1f);
        Assert.Empty(PosesOfLastMoment(rec));

        hall.Transform.Position = new Vector3(0, 3, 0);
        rec.Sample(_engine, 0.2f);
        var moved = Assert.Single(PosesOfLastMoment(rec));
        Assert.Same(carried, rec.Tracks[moved.Track].Renderer);
        // The pose is in world space: the local (1, 0, 0) plus the parent's (0, 3, 0).
        Assert.Equal(new Vector3(1, 3, 0), moved.Position);

        // Set again to where it is: no movement, so no pose.
        hall.Transform.Position = new Vector3(0, 3, 0);
        rec.Sample(_engine, 0.3f);
        Assert.Empty(PosesOfLastMoment(rec));
    }

    [Fact]
    public void Sample_ANewRecording_StartsItsTracksAfresh_AndTwoRecordingsKeepTheirOwn()
    {
        var piece = Piece("Piece", Vector3.Zero);
        var first = new ReplayRecording();
        first.Clear(Vector3.Zero, 5);
        first.Sample(_engine, 0f);
        piece.Transform.Position = new Vector3(0, 1, 0);
        first.Sample(_engine, 0.1f);

        var other = new ReplayRecording();
        other.Clear(Vector3.Zero, 5);
        other.Sample(_engine, 0f);
        Assert.Equal(new Vector3(0, 1, 0), Assert.Single(PosesOfLastMoment(other)).Position);

        // The same recorder again: its first moment holds the piece, though it has not moved since.
        first.Clear(Vector3.Zero, 5);
        first.Sample(_engine, 0f);
        var pose = Assert.Single(PosesOfLastMoment(first));
        // Track numbers begin at 0 again after Clear, and the earlier track is gone.
        Assert.Equal((0, new Vector3(0, 1, 0)), (pose.Track, pose.Position));
        Assert.Single(first.Tracks);

        piece.Transform.Position = new Vector3(0, 2, 0);
        other.Sample(_engine, 0.1f);
        first.Sample(_engine, 0.1f);
        // Both recorders see the same move, though the other one sampled it first: what counts as
        // moved is kept per recording, not on the piece.
        Assert.Equal(new Vector3(0, 2, 0), Assert.Single(PosesOfLastMoment(other)).Position);
        Assert.Equal(new Vector3(0, 2, 0), Assert.Single(PosesOfLastMoment(first)).Position);
    }

    [Fact]
    public void Sample_APieceHiddenAndShownAgain_GetsASecondTrackFromItsReturn()
    {
        var piece = Piece("Piece", Vector3.Zero);
        var rec = new ReplayRecording();
        rec.Clear(Vector3.Zero, 5);
        rec.Sample(_engine, 0f);
        piece.SceneObject.SetActive(false);
        rec.Sample(_engine, 0.1f);
        piece.SceneObject.SetActive(true);
        rec.Sample(_engine, 0.2f);

        Assert.Equal(2, rec.Tracks.Count);
        // Vanish is the time of the first sample that misses the piece, 0.1, not of the last that
        // saw it. The return opens track 1 at 0.2 and leaves the closed track as it was.
        Assert.Equal((0f, 0.1f), (rec.Tracks[0].Appear, rec.Tracks[0].Vanish));
        Assert.Equal(0.2f, rec.Tracks[1].Appear);
        Assert.Equal(1, Assert.Single(PosesOfLastMoment(rec)).Track);
        Assert.True(rec.Covers(piece));
    }
}
