using TowerBlade.Engine;
using TowerBlade.Game.Effects;

namespace TowerBlade.Game.Slicing;

/// <summary>
/// Turns the two parts of a cut into cut pieces: unlike the slicer's own creators, which build a
/// plain new object, these take a piece from the pool (its collider, body and <see cref="PathBody"/>
/// already built) and give it the part's mesh, the cut object's pose and its materials.
/// </summary>
public static class SlicedHullBodies
{
    /// <summary>The piece on the side the cut's normal points to, or null when there is no such part or no piece.</summary>
    public static PathBody? CreateUpperBodyHull(this SlicedHull hull, GameObject original, Material? crossSectionMat, string? sample) =>
        Create(hull, hull.UpperHull, original, crossSectionMat, sample);

    /// <summary>The piece behind the cut, or null.</summary>
    public static PathBody? CreateLowerBodyHull(this SlicedHull hull, GameObject original, Material? crossSectionMat, string? sample) =>
        Create(hull, hull.LowerHull, original, crossSectionMat, sample);

    private static PathBody? Create(SlicedHull hull, Mesh? part, GameObject original, Material? crossSectionMat, string? sample)
    {
        if (part is null) return null;
        var rt = original.Runtime;
        // A part no piece takes goes straight back to the mesh pool (when it came from there).
        if (sample is null)
        {
            MeshPool.Of(rt).Return(part);
            return null;
        }
        var o = rt.Pool.Take(sample, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        var piece = o.GetComponent<PathBody>();
        if (piece is null)
        {
            EffectManager.Despawn(o);
            MeshPool.Of(rt).Return(part);
            return null;
        }
        var t = piece.mTrans;
        t.SetParent(null, false);
        // Whatever the piece drew in its last life goes back before it takes the new part.
        piece.ReleaseMesh();
        piece.mFilter.Mesh = part;
        // The piece has no parent: it takes the cut object's pose in the world (the same as its local
        // pose for an enemy or a falling piece, and right too for one lying under a parent).
        var from = original.Transform;
        t.LocalPosition = from.Position;
        t.LocalRotation = from.Rotation;
        t.LocalScale = from.LossyScale;

        // The cut object's own materials when its mesh had as many sub-meshes as the part (the cut
        // face went into one of them); else those followed by the cut face's. A posed enemy has no
        // mesh of its own: its baked materials are the ones the cut was made with.
        var filter = original.GetComponent<MeshFilter>();
        var renderer = original.GetComponent<MeshRenderer>();
        if (filter?.Mesh is { } mesh && renderer is not null && mesh.SubMeshCount == part.SubMeshCount)
            piece.mRend.Materials = renderer.Materials;
        else
            piece.mRend.Materials = piece.OwnMaterials(hull.MaterialsFor(original, crossSectionMat, piece.OwnMaterials(part.SubMeshCount)));
        return piece;
    }
}
