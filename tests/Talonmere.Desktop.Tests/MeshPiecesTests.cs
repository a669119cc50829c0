using System.Numerics;
using Talonmere.Desktop.Rendering;
using Talonmere.Engine;
using Xunit.Abstractions;
using EColor = Talonmere.Engine.Color;
using RL = Raylib_cs;

namespace Talonmere.Desktop.Tests;

/// <summary>
/// Merged scenery kept in pieces by neighbourhood: every face belongs to exactly one piece whose
/// box holds it, through full parts and coarse copies, and a view that takes in only some of a
/// chunk draws only its pieces in view, with the same picture.
/// </summary>
public sealed unsafe class MeshPiecesTests : IClassFixture<ScreenFixture>
{
    private const int Width = 1280, Height = 720;

    private readonly ScreenFixture _screen;
    private readonly ITestOutputHelper _out;

    public MeshPiecesTests(ScreenFixture screen, ITestOutputHelper output)
    {
        _screen = screen;
        _out = output;
    }

    // A flat-shaded block of ground-like faces: a grid of cells from (x0, z0), two faces a cell.
    private static Mesh Patch(int cells, float size)
    {
        var positions = new List<Vector3>();
        var indices = new List<int>();
        for (int z = 0; z < cells; z++)
        {
            for (int x = 0; x < cells; x++)
            {
                int i = positions.Count;
                float y = (x * 7 + z * 3) % 5 * 0.1f;
                positions.Add(new Vector3(x * size, y, z * size));
                positions.Add(new Vector3(x * size, y, (z + 1) * size));
                positions.Add(new Vector3((x + 1) * size, y, (z + 1) * size));
                positions.Add(new Vector3((x + 1) * size, y, z * size));
                indices.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
            }
        }
        return new Mesh("Patch") { Positions = positions.ToArray(), Indices = indices.ToArray() };
    }

    // Every face of every part in exactly one piece, the pieces in order, and each face's corners in its piece's box.
    private static void AssertPiecesCover(GpuMesh mesh, string what)
    {
        var pieces = mesh.Pieces;
        Assert.NotNull(pieces);
        int part = 0, next = 0;
        foreach (var piece in pieces!)
        {
            if (piece.Part != part)
            {
                Assert.True(next == mesh.Parts[part].TriangleCount, $"{what}: part {part} left at face {next} of {mesh.Parts[part].TriangleCount}");
                Assert.Equal(part + 1, piece.Part);
                (part, next) = (piece.Part, 0);
            }
            Assert.True(piece.FirstFace == next && piece.FaceCount > 0, $"{what}: piece at {piece.FirstFace} (+{piece.FaceCount}) after face {next}");
            var p = mesh.Parts[part];
            for (int f = piece.FirstFace; f < piece.FirstFace + piece.FaceCount; f++)
            {
                for (int k = 0; k < 3; k++)
                {
                    int v = p.Indices[f * 3 + k];
                    var at = new Vector3(p.Vertices[v * 3], p.Vertices[v * 3 + 1], p.Vertices[v * 3 + 2]);
                    Assert.True(Vector3.Clamp(at, piece.Min, piece.Max) == at, $"{what}: face {f} of part {part} reaches {at}, outside its piece {piece.Min}..{piece.Max}");
                }
            }
            next += piece.FaceCount;
        }
        Assert.Equal(mesh.Parts.Length - 1, part);
        Assert.Equal(mesh.Parts[part].TriangleCount, next);
    }

    /// <summary>
    /// Sixteen patches collected as pieces, past the 65,535 corners of a part (so one piece runs
    /// on into the next part), then made coarse: both copies have every face in one piece that
    /// holds it, and the coarse copy's pieces keep to the places of the source's.
    /// </summary>
    [Fact]
    public void Every_face_lies_in_one_piece_that_holds_it_across_parts_and_coarse_copies()
    {
        var patch = Patch(48, 0.5f);
        var b = new GpuMeshBuilder(deferUpload: true) { TrackPieces = true };
        var places = new List<Vector3>();
        for (int i = 0; i < 16; i++)
        {
            var at = new Vector3(i % 4 * 30f, 0f, i / 4 * 30f);
            places.Add(at);
            b.BeginSource(patch, Matrix4x4.CreateTranslation(at), EColor.White, 0f);
            b.AddAll();
            b.MarkPiece();
        }
        using var mesh = b.Finish(1);
        Assert.True(mesh.Parts.Length > 1, "the patches fit one part");
        Assert.True(mesh.Pieces!.Length > 16, "no piece ran on into a new part");
        AssertPiecesCover(mesh, "mesh");
        using var coarse = b.Simplify(mesh, 2f, 1f);
        Assert.NotNull(coarse);
        AssertPiecesCover(coarse!, "coarse copy");
        foreach (var piece in coarse!.Pieces!)
        {
            // Each patch spans 24 m from its corner; a coarse piece holds one patch's faces.
            Assert.Contains(places, at => piece.Min.X >= at.X - 1f && piece.Max.X <= at.X + 25f && piece.Min.Z >= at.Z - 1f && piece.Max.Z <= at.Z + 25f);
        }
        _out.WriteLine($"{mesh.TriangleCount} faces in {mesh.Parts.Length} parts and {mesh.Pieces.Length} pieces; coarse {coarse.TriangleCount} in {coarse.Pieces.Length}");
    }

    /// <summary>
    /// The autumn valley without its animals from the hunt's start, turned four ways and looking
    /// down at the ground at the player's feet: drawn with chunks the view takes in part of drawn
    /// in part, and drawn whole, the pictures are the same, on fewer corners.
    /// </summary>
    [SkippableFact]
    public void The_world_looks_the_same_drawn_in_pieces()
    {
        _screen.OpenWorldWindow(Width, Height, "mesh pieces test");
        try
        {
            var holder = MergedFrame.StartView(2);
            using var renderer = new Renderer(null);
            MergedFrame.Capture(renderer);
            Assert.Contains(renderer.Static.Batches, batch => batch.Mesh.Pieces is not null);
            foreach (var (pitch, yaw) in new[] { (4f, 0f), (4f, 90f), (4f, 180f), (4f, 270f), (70f, 30f) })
            {
                holder.Transform.Rotation = MathX.Euler(pitch, yaw, 0f);
                renderer.DrawInPieces = false;
                var whole = MergedFrame.Capture(renderer, after: 1);
                int wholeCorners = renderer.Vertices;
                renderer.DrawInPieces = true;
                var pieces = MergedFrame.Capture(renderer, after: 1);
                int pieceCorners = renderer.Vertices;
                Assert.Equal(Width * Height * 4, pieces.Length);
                var (changed, colours) = MergedFrame.Compare(whole, pieces);
                _out.WriteLine($"pitch {pitch} yaw {yaw}: {colours} colours, {changed} pixels changed, corners {wholeCorners} -> {pieceCorners}");
                Assert.True(colours > 200, $"pitch {pitch} yaw {yaw}: only {colours} colours drawn");
                Assert.True(changed == 0, $"pitch {pitch} yaw {yaw}: {changed} pixels changed");
                Assert.True(pieceCorners < wholeCorners, $"pitch {pitch} yaw {yaw}: {pieceCorners} corners drawn in pieces, {wholeCorners} whole");
            }
        }
        finally
        {
            RL.Raylib.CloseWindow();
        }
    }
}
