using System.Text;
using CardRelay.Engine;

namespace CardRelay.Game.Tests;

public class SaveFuzzTests
{
    const string Good = "{\"music\":true,\"gold\":120,\"max_level\":7,\"pingJia\":false,\"use_skin\":1,\"skin_step\":[1,2,3,4,4,4,4,4,4,4,4,4,4,4,4,4,4,4],\"vibration\":true,\"day\":3,\"day_quantity\":2}";

    static byte[] Mutate(RandomSource rng)
    {
        var b = Encoding.UTF8.GetBytes(Good).ToList();
        const string alphabet = "{}[]\":,-0123456789truefalsnul ";
        int edits = 1 + rng.Range(0, 5);
        for (int k = 0; k < edits && b.Count > 0; k++)
        {
            int at = rng.Range(0, b.Count);
            switch (rng.Range(0, 5))
            {
                case 0: b.RemoveAt(at); break;
                case 1: b.Insert(at, (byte)alphabet[rng.Range(0, alphabet.Length)]); break;
                case 2: b[at] = (byte)rng.Range(0, 256); break; // may break the UTF-8
                case 3: b.RemoveRange(at, b.Count - at); break; // truncated
                default: b.InsertRange(at, Encoding.UTF8.GetBytes(rng.Range(0, 3) == 0 ? "99999999999" : "-5")); break;
            }
        }
        return b.ToArray();
    }

    [Fact]
    public void Random_and_mutated_saves_load_without_an_exception_and_are_kept_aside_when_broken()
    {
        var rng = new RandomSource(99);
        for (int i = 0; i < 150; i++)
        {
            byte[] original = i % 10 == 0
                ? Enumerable.Range(0, rng.Range(0, 300)).Select(_ => (byte)rng.Range(0, 256)).ToArray()
                : Mutate(rng);
            using var w = new ServiceWorld();
            File.WriteAllBytes(w.SavePath, original);
            w.Start();
            w.Frames(2);
            Assert.Empty(w.Events("error"));

            // whatever was there, a complete and valid file is there now
            var check = SaveFile.Read(w.SavePath, new UsePlayer());
            Assert.True(check.Problem == null, $"case {i}: {check.Problem}");
            bool unchanged = File.ReadAllBytes(w.SavePath).SequenceEqual(original);
            var aside = Directory.GetFiles(w.Dir, "player01.json.bad*");
            Assert.True(unchanged || aside.Any(f => File.ReadAllBytes(f).SequenceEqual(original)),
                $"case {i}: the broken save was not kept aside");
            Assert.InRange(GameValue.use_skin, 0, 17);
            Assert.True(GameValue.skin_step[GameValue.use_skin] is 1 or 2);
            Assert.True(GameValue.gold >= 0 && GameValue.max_level >= 1);
        }
    }
}
