using System.Numerics;
using Talonmere.Engine;
using Xunit;

namespace Talonmere.Engine.Tests;

/// <summary>
/// An animal-like collider made during play among a large still forest: shots must find it where it
/// is on every frame, also when it walks off again after standing still for a while.
/// </summary>
public class MovingColliderTests
{
    [Fact]
    public void A_collider_made_during_play_is_hit_where_it_is_every_frame_even_after_a_rest()
    {
        var host = new HeadlessHost(1f / 50f);
        var group = new SceneObject("Trees");
        Random.InitState(5);
        for (int i = 0; i < 2000; i++)
        {
            // Trunks well away from the lane the animal walks (|z| > 20).
            var tree = new SceneObject("Tree" + i, group);
            float z = Random.Range(20f, 150f) * (i % 2 == 0 ? 1f : -1f);
            tree.Transform.LocalPosition = new Vector3(Random.Range(-150f, 150f), 0f, z);
            var cap = tree.AddComponent<CapsuleCollider>();
            cap.Radius = 0.3f;
            cap.Height = 6f;
            cap.Center = new Vector3(0f, 3f, 0f);
        }
        host.Step(5);

        var animal = new SceneObject("Stag") { Layer = Layers.Animal };
        var hide = new SceneObject("Hide", animal) { Layer = Layers.Animal };
        var box = hide.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.6f, 1.2f, 1.6f);
        box.Center = new Vector3(0f, 1f, 0f);
        var mask = 1 << Layers.Animal;

        bool HitAt(float x) =>
            Physics.Raycast(new Vector3(x, 1f, -10f), Vector3.UnitZ, 30f, mask, out var hit) && hit.Object == hide;

        int misses = 0;
        float x = 0f;
        void Walk(int frames, float speed)
        {
            for (int i = 0; i < frames; i++)
            {
                x += speed;
                animal.Transform.Position = new Vector3(x, 0f, 0f);
                host.Step();
                if (!HitAt(x))
                {
                    misses++;
                }
                // Where it was a metre back is empty now.
                if (speed != 0f && HitAt(x - 1.5f))
                {
                    misses++;
                }
            }
        }

        Walk(60, 0.1f);
        Walk(100, 0f);
        Walk(60, 0.1f);
        Assert.Equal(0, misses);
    }
}
