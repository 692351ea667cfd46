/*
 * Advances the capsule in short pieces through a list of shapes filled beforehand. GatherBox sizes
 * the search and Gather fills the list; Move then steps, asks Deepest for the worst overlap, backs
 * out of it and lets Project bend both the velocity and the path still to go. Move starts from
 * GroundingStatus, so that must be current, and it tracks landings in local copies without writing
 * them back. Shapes missing from the list do not block, so the box has to cover the whole sweep.
 */
using System.Numerics;
using Brindlecote.Engine.Math;
using Brindlecote.Engine.Physics;

namespace Brindlecote.Engine.Motor;

// Moving the capsule: gathering nearby solids, pushing out of them, sliding along them.
public sealed partial class CharacterMotor
{
    private void Move(ref Vector3 position, ref Vector3 velocity, Vector3 displacement, List<Collider> nearby)
    {
        var controller = CharacterController;
        // Overlap is tested only where a piece ends, so a long step could jump a thin wall. With
        // radius 0.3, a move of 0.4 goes 0.15, 0.15, 0.1; what is left after MaxMovePieces is
        // dropped.
        var piece = MathF.Max(capsuleRadius * 0.5f, 0.01f);
        var remaining = displacement;
        var grounded = GroundingStatus.IsStableOnGround;
        var groundNormal = GroundingStatus.GroundNormal;
        for (var pieces = 0; pieces < MaxMovePieces && remaining.LengthSquared() > 1e-14f; pieces++)
        {
            var step = Math3D.ClampMagnitude(remaining, piece);
            position += step;
            remaining -= step;
            for (var round = 0; round < MaxResolveRounds; round++)
            {
                if (!Deepest(position, nearby, out var hitCollider, out var normal, out var depth))
                {
                    break;
                }

                // The extra ContactOffset leaves a small gap to this surface. Backing out of one
                // shape can push into another, hence the rounds.
                position += normal * (depth + ContactOffset);
                Segment(position, out var bottom, out _);
                var hitPoint = bottom - (normal * capsuleRadius);
                var report = new HitStabilityReport
                {
                    IsStable = IsStableNormal(normal) && StableGroundLayers.Contains(hitCollider!.Layer),
                    InnerNormal = normal,
                    OuterNormal = normal,
                };
                // Both calls get the report by reference before Project reads it, so the
                // controller can overrule IsStable and change how the motion bends.
                controller?.ProcessHitStabilityReport(hitCollider!, normal, hitPoint, position, TransientRotation, ref report);
                controller?.OnMovementHit(hitCollider!, normal, hitPoint, ref report);
                // Velocity goes first and shares grounded and groundNormal with the path below: a
                // landing found here puts the remaining path under the standing rules.
                Project(ref velocity, normal, report.IsStable, ref grounded, ref groundNormal);
                var along = remaining;
                Project(ref along, normal, report.IsStable, ref grounded, ref groundNormal);
                remaining = along;
            }
        }
    }

    /// <summary>Takes out the part of a motion that goes into a surface, keeping a standing character on its ground.</summary>
    private void Project(ref Vector3 motion, Vector3 normal, bool stableHit, ref bool grounded, ref Vector3 groundNormal)
    {
        // Motion leaving the surface stays whole; projecting it would take away the leaving part.
        if (Vector3.Dot(motion, normal) >= 0f)
        {
            return;
        }

        if (grounded)
        {
            if (stableHit)
            {
                // Onto a slope from the ground: keep the speed along the new surface.
                motion = GetDirectionTangentToSurface(motion, normal) * motion.Length();
                groundNormal = normal;
            }
            else
            {
                // A wall while standing: slide along it in the ground's plane, never up it.
                var obstruction = Math3D.Normalize(Math3D.ProjectOnPlane(normal, groundNormal));
                // The hit normal is parallel to the ground normal, as with a flat ceiling over
                // flat ground, so no sideways direction is left.
                if (obstruction == Vector3.Zero)
                {
                    obstruction = normal;
                }

                if (Vector3.Dot(motion, obstruction) < 0f)
                {
                    // On level ground, motion (3, 0, 1) against a steep face with normal (-0.8,
                    // 0.6, 0) meets obstruction (-1, 0, 0) and leaves (0, 0, 1); the face's own
                    // normal would leave 1.44 upward.
                    motion = Math3D.ProjectOnPlane(motion, obstruction);
                }
            }
        }
        else
        {
            motion = Math3D.ProjectOnPlane(motion, normal);
            if (stableHit)
            {
                // Landed: later hits in this Move count as hits while standing.
                grounded = true;
                groundNormal = normal;
            }
        }
    }

    /// <summary>The box around the capsule's sweep from <paramref name="from"/> to <paramref name="to"/>, widened by <paramref name="margin"/> and as much again below.</summary>
    private Bounds GatherBox(Vector3 from, Vector3 to, float margin)
    {
        Segment(from, out var a0, out var b0);
        Segment(to, out var a1, out var b1);
        var r = new Vector3(capsuleRadius + margin);
        var box = new Bounds(Vector3.Min(Vector3.Min(a0, b0), Vector3.Min(a1, b1)) - r, Vector3.Max(Vector3.Max(a0, b0), Vector3.Max(a1, b1)) + r);
        // With up as +y and a margin of 0.2, the box reaches 0.4 below the capsule.
        return box.Union(new Bounds(box.Min - (CharacterUp * margin), box.Max));
    }

    private void Gather(PhysicsWorld world, in Bounds box, List<Collider> nearby)
    {
        nearby.Clear();
        var visitor = new Gatherer(nearby, Transform, CharacterController);
        world.Visit(box, CollidableLayers, QueryTriggerInteraction.Ignore, ref visitor);
    }

    private bool Deepest(Vector3 position, List<Collider> nearby, out Collider? hitCollider, out Vector3 hitNormal, out float hitDepth)
    {
        Segment(position, out var a, out var b);
        hitCollider = null;
        hitNormal = default;
        hitDepth = 0f;
        var r = new Vector3(capsuleRadius);
        var capsuleBox = new Bounds(Vector3.Min(a, b) - r, Vector3.Max(a, b) + r);
        for (var i = 0; i < nearby.Count; i++)
        {
            var c = nearby[i];

            // Apart boxes cannot overlap: the ground under a standing capsule is skipped here.
            if (c.WorldBounds.Intersects(capsuleBox) && c.ComputeCapsulePenetration(a, b, capsuleRadius, out var normal, out var depth) && depth > hitDepth)
            {
                hitCollider = c;
                hitNormal = normal;
                hitDepth = depth;
            }
        }

        // Overlap up to a twentieth of ContactOffset counts as none, so tiny leftovers do not use
        // up rounds. The out values can be set even when this is false.
        return hitCollider is not null && hitDepth > ContactOffset * 0.05f;
    }

    private struct Gatherer(List<Collider> into, Transform self, ICharacterController? controller) : PhysicsWorld.IShapeVisitor
    {
        public readonly bool Visit(Collider collider)
        {
            // The character's own shapes (its capsule, anything it carries) never block it.
            if (!IsOwn(collider.Transform) && (controller is null || controller.IsColliderValidForCollisions(collider)))
            {
                into.Add(collider);
            }

            return true;
        }

        /// <summary>
        /// Climbs the parents to the root, so a shape at any depth below the character counts as
        /// its own.
        /// </summary>
        private readonly bool IsOwn(Transform t)
        {
            for (var at = t; at is not null; at = at.Parent)
            {
                if (at == self)
                {
                    return true;
                }
            }

            return false;
        }
    }
}
