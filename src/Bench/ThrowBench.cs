using System.Diagnostics;
using CardRelay.Engine;
using CardRelay.Engine.Raylib;
using CardRelay.Game;
using CardRelay.Content;

namespace CardRelay.Bench;

/// <summary>Throughput and allocation of the throw loop, headless on the test course with the simplest bot.</summary>
public static class ThrowBench
{
    const float Dt = 1f / 60f;

    sealed class Session : IDisposable
    {
        public readonly Runtime Rt;
        Vector2[]? stroke;
        int cursor;
        /// <summary>Merges still pieces as the window's renderer does, every frame, when set.</summary>
        public StaticBatches? Batches;
        readonly List<MeshRenderer> renderers = new(), loose = new();
        // a save of its own: the player's (a level reached, gold, a skin) would change what the scene does
        readonly DirectoryInfo save = Directory.CreateTempSubdirectory("cardrelay-bench-");
        readonly string playersSave = SaveFile.DataDir;

        public Session(int seed, int? volley = null)
        {
            SaveFile.DataDir = save.FullName;
            GameValue.Reset();
            PlayerCtrl.playerCtrl = null;
            LevelBuild.levelBuild = null;
            Au_set.au_Set = null;
            Rt = new Runtime(seed);
            GameWiring.Of(Rt).Volley = volley;
            using (Rt.Batch()) GameScene.Build(Rt);
        }

        public PlayerCtrl? Pc => PlayerCtrl.playerCtrl;
        public bool Over => Pc is PlayerCtrl pc && (pc.over_ui.OrNull()?.ActiveSelf == true || pc.revival_ui.OrNull()?.ActiveSelf == true);

        /// <summary>The thrower would take a touch now.</summary>
        public bool IdleForAThrow => ThrowAim.BotStroke(Rt, Vector2.Zero, 0f) != null;

        /// <summary>One frame: the bot drags a straight stroke at the aim whenever the thrower takes a touch.</summary>
        public void Frame(bool throwWhenReady = true)
        {
            if (throwWhenReady && stroke == null && Pc != null && ThrowAim.BotStroke(Rt, Vector2.Zero, 0f) is Vector2[] s) { stroke = s; cursor = 0; }
            if (stroke != null)
            {
                bool down = cursor < stroke.Length;
                Rt.Input.Feed(down, stroke[Math.Min(cursor, stroke.Length - 1)]);
                if (++cursor > stroke.Length) stroke = null;
            }
            else Rt.Input.FeedIdle();
            Rt.Frame(Dt);
            if (Batches != null)
            {
                renderers.Clear();
                Rt.FindAll(renderers);
                Batches.Update(renderers, loose);
            }
            Rt.EndFrame();
        }

        public void Dispose()
        {
            Rt.Dispose();
            SaveFile.DataDir = playersSave;
            save.Delete(true);
        }
    }


    /// <summary>What the game scene is doing while its allocations are counted.</summary>
    public enum Phase { Idle, Flight }

    /// <summary>
    /// Bytes allocated per frame in the real game scene (level 1, headless): idle while the thrower waits for a
    /// touch, or while a card (and its volley, if any) is in flight. A first throw runs before the count, so
    /// first-time work (caches, one-off setup) stays out of it. <paramref name="batched"/>: the window's static
    /// batching of still pieces runs every frame too (cards settling, leaving with the next throw).
    /// </summary>
    public static double BytesPerGameFrame(Phase phase, int volley = 0, bool batched = false)
    {
        using var session = new Session(1, volley > 0 ? volley : null) { Batches = batched ? new StaticBatches() : null };
        for (int i = 0; i < 120; i++) session.Frame();
        // One whole throw first: its flight and outcome warm everything a flight touches.
        bool thrown = false;
        for (int i = 0; i < 3000; i++)
        {
            var pc = session.Pc;
            if (pc == null) break;
            if (pc.fire) thrown = true;
            else if (thrown && session.IdleForAThrow) break;
            session.Frame(throwWhenReady: true);
        }
        if (phase == Phase.Idle)
        {
            for (int i = 0; i < 60; i++) session.Frame(throwWhenReady: false);
            long before = GC.GetAllocatedBytesForCurrentThread();
            const int n = 600;
            for (int i = 0; i < n; i++) session.Frame(throwWhenReady: false);
            return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)n;
        }
        var ctrl = session.Pc!;
        for (int i = 0; i < 2000 && !(ctrl.fire && ctrl.path_time > 0.1f); i++) session.Frame(throwWhenReady: true);
        long start = GC.GetAllocatedBytesForCurrentThread();
        int frames = 0;
        while (ctrl.fire && frames < 600) { session.Frame(throwWhenReady: false); frames++; }
        return frames == 0 ? double.NaN : (GC.GetAllocatedBytesForCurrentThread() - start) / (double)frames;
    }

}
