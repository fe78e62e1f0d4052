using Silhouette.App;
using Silhouette.Platform;

namespace Silhouette.Tests.Platform;

/// <summary>
/// The scene keeps what is active in lists it makes from the objects without a parent down; in every
/// frame of real play (the splash, the menu, levels sliding in and out, pieces lifted and put down) they
/// must hold exactly what a walk over every component finds active.
/// </summary>
public class ActiveListTests
{
    [Fact]
    public void The_active_lists_hold_what_a_walk_over_every_component_finds_in_every_frame_of_play()
    {
        using var w = new GameWorld();
        var bot = new AutoplayBot();
        var view = new AutoplayView();
        for (int f = 0; bot.Completed.Count < 3; f++)
        {
            Assert.True(f < 20_000, "the bot did not finish three levels");
            var frame = bot.Next(AutoplayScene.Read(w.Scene, view));
            Assert.True(bot.Failure == null, bot.Failure);
            w.Host.Enqueue(frame);
            w.Host.Step();
            Agree(w.Scene, f);
        }
    }

    private static void Agree(Scene scene, int frame)
    {
        var all = scene.AllComponents;
        var lists = scene.ActiveLists;
        var active = Enumerable.Range(0, all.Count).Where(i => !all[i].GameObject.IsDestroyed && all[i].GameObject.ActiveInHierarchy).ToList();
        Assert.True(active.SequenceEqual(lists.Components), $"frame {frame}: the active components differ");
        Assert.True(active.Where(i => UpdatesOf(all[i])).SequenceEqual(lists.Updating), $"frame {frame}: the updating components differ");
        var renderers = all.OfType<SpriteRenderer>().Where(r => r.GameObject.ActiveInHierarchy).OrderBy(r => r.Order);
        Assert.True(renderers.SequenceEqual(lists.Renderers.OrderBy(r => r.Order)), $"frame {frame}: the active renderers differ");
        var labels = all.OfType<TextLabel>().Where(l => l.GameObject.ActiveInHierarchy).OrderBy(l => l.Order);
        Assert.True(labels.SequenceEqual(lists.Labels.OrderBy(l => l.Order)), $"frame {frame}: the active labels differ");
        var colliders = all.OfType<BoxCollider2D>().Where(c => c.GameObject.ActiveInHierarchy);
        Assert.True(colliders.SequenceEqual(scene.ActiveColliders), $"frame {frame}: the active colliders differ");
    }

    private static bool UpdatesOf(Component c) =>
        (bool)typeof(Component).GetProperty("Updates", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.GetValue(c)!;
}
