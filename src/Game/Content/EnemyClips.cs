using System.Numerics;
using TowerBlade.Engine;
using static TowerBlade.Game.Content.ModelKit;

namespace TowerBlade.Game.Content;

/// <summary>
/// The enemies' procedural clips. Every clip sets every part it moves (hips height and squash,
/// body lean, head, arms, legs), so switching state never leaves a limb where another clip put it.
/// Angles are about the parts' own x (forward swing), z (out to the side) and y (twist), in the
/// design space the rig is built in. Bosses move slower and heavier.
/// </summary>
internal static class EnemyClips
{
    public static void AddTo(Animator animator, EnemyModels.BodyPlan plan, bool boss)
    {
        float slow = boss ? 1.45f : 1f;
        float hipY = plan.HipY, s = plan.S;

        float runLength = 0.42f * slow;
        animator.AddState(new AnimationClip(EnemyModels.Run, runLength, true, (a, t) =>
        {
            float ph = t / runLength * MathF.Tau;
            float sin = MathF.Sin(ph);
            float leg = boss ? 32f : 42f, arm = boss ? 35f : 50f;
            Pose(a, hipY + 0.06f * s * MathF.Abs(MathF.Cos(ph)), 1f,
                body: Rot(10f, 7f * sin, 0f), head: Rot(-6f, -5f * sin, 0f),
                armL: Rot(-arm * sin, 0f, -10f), armR: Rot(arm * sin, 0f, 10f),
                legL: Rot(leg * sin, 0f, 0f), legR: Rot(-leg * sin, 0f, 0f));
        }), isDefault: true);

        float climbLength = 0.7f * slow;
        animator.AddState(new AnimationClip(EnemyModels.Climb, climbLength, true, (a, t) =>
        {
            float ph = t / climbLength * MathF.Tau;
            float sin = MathF.Sin(ph);
            // Hands reach up the wall in turn; the knee on the same side comes up as the hand goes up.
            Pose(a, hipY + 0.05f * s * MathF.Sin(2f * ph), 1f,
                body: Rot(8f, 0f, 5f * sin), head: Rot(-18f, 0f, -3f * sin),
                armL: Rot(-150f - 22f * sin, 0f, -14f), armR: Rot(-150f + 22f * sin, 0f, 14f),
                legL: Rot(-12f - 32f * MathF.Max(0f, sin), 0f, -4f), legR: Rot(-12f - 32f * MathF.Max(0f, -sin), 0f, 4f));
        }));

        float jumpLength = 0.9f * slow;
        float jumpHeight = (boss ? 0.45f : 0.6f) * s;
        animator.AddState(new AnimationClip(EnemyModels.Jump, jumpLength, true, (a, t) =>
        {
            float k = t / jumpLength;
            float crouch, air, up;
            if (k < 0.25f) { float u = k / 0.25f; crouch = u * u * (3f - 2f * u); air = 0f; up = 0f; }
            else if (k < 0.35f) { float u = (k - 0.25f) / 0.1f; crouch = 1f - 1.4f * u; air = 0f; up = u; }
            else if (k < 0.8f) { float u = (k - 0.35f) / 0.45f; crouch = -0.4f * (1f - u); air = MathF.Sin(MathF.PI * u); up = 1f; }
            else { float u = (k - 0.8f) / 0.2f; crouch = 0.7f * MathF.Sin(MathF.PI * u); air = 0f; up = 1f - u; }
            float squash = 1f - 0.16f * crouch;
            Pose(a, hipY - 0.1f * s * MathF.Max(0f, crouch) + jumpHeight * air, squash,
                body: Rot(12f * MathF.Max(0f, crouch), 0f, 0f), head: Rot(-10f * up, 0f, 0f),
                armL: Rot(-165f * up + 25f * MathF.Max(0f, crouch), 0f, -12f - 28f * up),
                armR: Rot(-165f * up + 25f * MathF.Max(0f, crouch), 0f, 12f + 28f * up),
                legL: Rot(-20f * MathF.Max(0f, crouch) + 10f * air, 0f, -6f * air), legR: Rot(-20f * MathF.Max(0f, crouch) + 10f * air, 0f, 6f * air));
        }));
    }

    private static void Pose(Animator a, float hipsY, float squash, Quaternion body, Quaternion head,
        Quaternion armL, Quaternion armR, Quaternion legL, Quaternion legR)
    {
        if (a.Part("hips") is { } hips)
        {
            hips.LocalPosition = new Vector3(0f, hipsY, 0f);
            float wide = 1f + (1f - squash) * 0.6f;
            hips.LocalScale = new Vector3(wide, squash, wide);
        }
        if (a.Part("body") is { } b) b.LocalRotation = body;
        if (a.Part("head") is { } h) h.LocalRotation = head;
        if (a.Part("armL") is { } al) al.LocalRotation = armL;
        if (a.Part("armR") is { } ar) ar.LocalRotation = armR;
        if (a.Part("legL") is { } ll) ll.LocalRotation = legL;
        if (a.Part("legR") is { } lr) lr.LocalRotation = legR;
    }
}
