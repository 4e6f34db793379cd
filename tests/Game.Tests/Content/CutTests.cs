using System.Numerics;
using TowerBlade.Engine;
using TowerBlade.Game;

namespace TowerBlade.Game.Tests.Content;

/// <summary>
/// Every enemy, baked as it stands mid-run, survives the cuts the blade makes: flat, slanted and
/// steep planes through its body give two finite pieces with a cap each. The parts of a figure
/// overlap at the joints, so the cut outlines cross each other: the cut must cope.
/// </summary>
public class CutTests
{
    public static TheoryData<string, float> Cases()
    {
        var data = new TheoryData<string, float>();
        foreach (var kind in EnemyModels.All)
            foreach (float angle in new[] { 0f, 30f, 75f })
                data.Add(kind.Id, angle);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_baked_enemy_cuts_into_two_finite_capped_pieces(string id, float angle)
    {
        var kind = EnemyModels.All.Single(k => k.Id == id);
        using var rt = new Runtime();
        using var _ = rt.MakeCurrent();
        var model = EnemyModels.Create(rt, kind);
        model.GetComponent<Animator>()!.Advance(0.3f);
        var baked = EnemyModels.BakeForCut(model);

        // In the model's own space the height runs along +z: cut across it at chest height.
        float a = angle * MathF.PI / 180f;
        var normal = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
        var point = new Vector3(0f, 0f, kind.Height * 0.55f);
        var hull = Slicer.Cut(baked.Mesh, point, normal, kind.CutMaterial);

        Assert.NotNull(hull);
        foreach (var part in new[] { hull!.UpperHull, hull.LowerHull })
        {
            Assert.True(part.TriangleCount > 0);
            Assert.All(part.Positions, p => Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)));
            Assert.All(part.Normals, n => Assert.True(float.IsFinite(n.X) && float.IsFinite(n.Y) && float.IsFinite(n.Z)));
            Assert.NotEmpty(part.GetTriangles(part.SubMeshCount - 1)); // the cap
        }
        // Upper is the side the normal points to.
        var n = Vector3.Normalize(normal);
        Assert.All(hull.UpperHull.Positions, p => Assert.True(Vector3.Dot(p - point, n) > -1e-3f));
        Assert.All(hull.LowerHull.Positions, p => Assert.True(Vector3.Dot(p - point, n) < 1e-3f));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(35f)]
    [InlineData(90f)]
    public void The_play_target_cuts_through_its_lettering_into_two_capped_pieces(float angle)
    {
        using var rt = new Runtime();
        using var _ = rt.MakeCurrent();
        var target = MenuModels.PlayTarget(rt);
        var bounds = target.GetComponent<MeshRenderer>()!.WorldBounds;
        float a = angle * MathF.PI / 180f;
        // A swipe across the screen: the plane holds the view's depth axis.
        var normal = new Vector3(-MathF.Sin(a), MathF.Cos(a), 0f);
        var material = target.GetComponent<MeshRenderer>()!.Material;
        var hull = Slicer.Cut(target, bounds.Center, normal, material);
        Assert.NotNull(hull);
        Assert.NotEmpty(hull!.UpperHull.GetTriangles(hull.CrossSectionSubMesh));
        Assert.NotEmpty(hull.LowerHull.GetTriangles(hull.LowerHull.SubMeshCount - 1));
        var upper = hull.CreateUpperHull(target, material);
        Assert.Same(material, upper.GetComponent<MeshRenderer>()!.Materials[^1]);
    }
}
