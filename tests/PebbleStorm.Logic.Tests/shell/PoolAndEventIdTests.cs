/*
 * Checks the reuse of pooled objects and lists, and the numbers of the event ids. ObjectPool is
 * followed through counting callbacks and its error in the scene's log, ListPool through a list
 * that must come back emptied. The ids are compared as fixed numbers, so inserting one in the
 * middle shifts those after it and fails.
 */
using PebbleStorm.Engine.Logging;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Logic.Shell;

namespace PebbleStorm.Logic.Tests.shell;

public class PoolAndEventIdTests
{
    sealed class Thing { }

    [Fact]
    public void Pool_counts_reuses_and_reports_an_immediate_double_release()
    {
        var scene = TestScene.Create();
        var errors = new List<string>();
        scene.Log.MessageReceived += (text, _, type) => { if (type == LogType.Error) errors.Add(text); };
        int created = 0, got = 0, released = 0;
        // The delegates run on get, on release and on creation, in that order of arguments.
        var pool = new ObjectPool<Thing>(_ => got++, _ => released++, () => { created++; return new Thing(); });

        var a = pool.Get();
        Assert.Equal((1, 1, 0), (created, pool.countAll, pool.countInactive));
        pool.Release(a);
        // The repeated release logs an error and is otherwise ignored: the release callback has
        // run once and one object is inactive.
        pool.Release(a);
        Assert.Equal(new[] { "Internal error. Trying to destroy object that is already released to pool." }, errors);
        Assert.Equal((1, 0, 1), (released, pool.countActive, pool.countInactive));

        Assert.Same(a, pool.Get());
        // Two gets but one creation: the second get took the released object.
        Assert.Equal((1, 2), (created, got));
    }

    [Fact]
    public void A_released_list_comes_back_empty()
    {
        _ = TestScene.Create();
        var list = ListPool<int>.Get();
        list.AddRange(new[] { 1, 2, 3 });
        ListPool<int>.Release(list);
        var again = ListPool<int>.Get();
        Assert.Same(list, again);
        Assert.Empty(again);
        ListPool<int>.Release(again);
    }

    [Fact]
    public void Event_ids_run_from_0_to_19_in_declaration_order()
    {
        Assert.Equal(19, MessengerType.UPDATE_GOlD);
        Assert.Equal(0, MessengerType.RESTART_GAME);
        Assert.Equal((17, 18), (MessengerType.PLAY_GET_GOLD_ANIM, MessengerType.PLAY_GET_TIME_ANIM));
        Assert.Equal(10, MessengerType.ICON_FLY_FETCH_END);
    }
}
