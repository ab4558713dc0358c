/*
 * Feeds broken save files to a full game start and checks that it raises no error and loses no
 * bytes. Both tests follow one path: put something at the save path of a new ServiceWorld, start
 * it, read the save back, then demand that the original is still in place or set aside. One test
 * uses random bytes and edits of a single good save; the other walks a corpus of awkward texts,
 * edits of them and, on Linux, special files. The checks read the static GameValue, which each new
 * ServiceWorld resets, so cases run one after another.
 */
using System.Text;
using CardRelay.Engine;

namespace CardRelay.Game.Tests;

public class SaveFuzzTests
{
    /// <summary>
    /// Valid starting point for the edits: use_skin 1 picks the second skin_step entry, 2, which
    /// meets the tests' rule that the selected step is 1 or 2. Corpus replaces exact fragments of
    /// this text, such as "gold":120, so a change here can silently turn those replacements into
    /// no-ops.
    /// </summary>
    const string Good = "{\"music\":true,\"gold\":120,\"max_level\":7,\"pingJia\":false,\"use_skin\":1,\"skin_step\":[1,2,3,4,4,4,4,4,4,4,4,4,4,4,4,4,4,4],\"vibration\":true,\"day\":3,\"day_quantity\":2}";

    /// <summary>
    /// Applies one to five random edits, each to the result of the one before. A truncation at
    /// index 0 empties the list, and the loop condition then stops before a position is drawn from
    /// nothing.
    /// </summary>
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
                // The number lands in the middle of whatever is there: 99999999999 is too big for
                // an int, and -5 put after the 1 of 120 gives 1-520, which is no longer JSON.
                default: b.InsertRange(at, Encoding.UTF8.GetBytes(rng.Range(0, 3) == 0 ? "99999999999" : "-5")); break;
            }
        }
        return b.ToArray();
    }

    [Fact]
    public void Random_and_mutated_saves_load_without_an_exception_and_are_kept_aside_when_broken()
    {
        // The fixed seed keeps case numbers repeatable, so the number in a failure message leads
        // back to the same bytes.
        var rng = new RandomSource(99);
        for (int i = 0; i < 150; i++)
        {
            // Every tenth case, 15 of the 150, is pure random bytes of length 0 to 299, so an
            // empty file can occur too; the rest are edited saves.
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
            // Bytes are compared, not text, because decoding would turn different invalid bytes
            // into the same replacement character.
            bool unchanged = File.ReadAllBytes(w.SavePath).SequenceEqual(original);
            var aside = Directory.GetFiles(w.Dir, "player01.json.bad*");
            Assert.True(unchanged || aside.Any(f => File.ReadAllBytes(f).SequenceEqual(original)),
                $"case {i}: the broken save was not kept aside");
            Assert.InRange(GameValue.use_skin, 0, 17);
            Assert.True(GameValue.skin_step[GameValue.use_skin] is 1 or 2);
            Assert.True(GameValue.gold >= 0 && GameValue.max_level >= 1);
        }
    }

    /// <summary>Files that hit each way a read can go wrong: marks, surrogates, repeats, kinds, sizes, depths.</summary>
    static List<(string Name, byte[] Bytes)> Corpus()
    {
        static byte[] U(string t) => Encoding.UTF8.GetBytes(t);
        // The good save without its outer braces, so entries below can put keys before or after
        // the known ones and close the object themselves.
        string body = Good[1..^1];
        var pad = new string(' ', 2 << 20);
        return
        [
            ("good", U(Good)),
            ("byte-order mark", [0xEF, 0xBB, 0xBF, .. U(Good)]),
            ("two marks", [0xEF, 0xBB, 0xBF, 0xEF, 0xBB, 0xBF, .. U(Good)]),
            ("UTF-16", [0xFF, 0xFE, .. Encoding.Unicode.GetBytes(Good)]),
            ("pretty", U(Good.Replace(",", ",\r\n  ").Replace("{", "{\r\n  "))),
            ("lone high surrogate key", U("{\"\\ud800\":1," + body + "}")),
            ("lone low surrogate key", U("{" + body + ",\"a\\udfffb\":[1]}")),
            ("surrogate pair key", U("{" + body + ",\"\\ud83d\\ude00\":true}")),
            ("surrogate values", U(Good.Replace("\"gold\":120", "\"gold\":\"\\ud800\"").Replace("\"day\":3", "\"day\":\"\\udc00\""))),
            ("duplicate keys", U("{" + body + ",\"gold\":500,\"max_level\":9,\"gold\":\"x\"}")),
            ("duplicate lists", U("{" + body + ",\"skin_step\":[2,1],\"skin_step\":{}}")),
            ("wrong types", U("{\"music\":1,\"gold\":true,\"max_level\":\"7\",\"pingJia\":null,\"use_skin\":1.5,\"skin_step\":\"[]\",\"vibration\":[],\"day\":{},\"day_quantity\":1e3}")),
            ("edge numbers", U(Good.Replace("120", "2147483647").Replace("\"max_level\":7", "\"max_level\":2147483648").Replace("\"day\":3", "\"day\":-0"))),
            ("huge numbers", U(Good.Replace("120", "1e400").Replace("\"max_level\":7", "\"max_level\":-99999999999999999999999"))),
            ("nested unknown", U("{" + body + ",\"more\":{\"a\":[1,{\"b\":null}],\"c\":\"\\u00e9\"}}")),
            ("deep", U("{" + body + ",\"deep\":" + new string('[', 1000) + new string(']', 1000) + "}")),
            ("NUL bytes", [.. U(Good[..20]), 0, 0, 0, .. U(Good[20..])]),
            ("two objects", U(Good + Good)),
            ("trailing text", U(Good + " trailing")),
            ("huge padding after", U(Good + pad)),
            ("huge padding before", U("{" + "\"pad\":\"" + pad + "\"," + body + "}")),
            ("huge list", U(Good.Replace("[1,2,3,", "[" + string.Concat(Enumerable.Repeat("1,", 300000)) + "1,2,3,"))),
            ("null", U("null")),
            ("whitespace", U("   \n\t ")),
        ];
    }

    /// <summary>
    /// The names that begin with /dev/ are also link targets: MakeSpecial's default branch links
    /// the save path to the kind itself, so a new kind that is not a path needs its own case there.
    /// </summary>
    static readonly string[] SpecialKinds = ["fifo", "/dev/zero", "/dev/urandom", "/dev/null", "dangling link", "link loop", "folder", "link to folder"];

    static void MakeSpecial(string kind, string path)
    {
        switch (kind)
        {
            case "fifo": System.Diagnostics.Process.Start("mkfifo", path).WaitForExit(); break;
            case "dangling link": File.CreateSymbolicLink(path, path + ".nowhere"); break;
            case "link loop": File.CreateSymbolicLink(path, path + ".loop"); File.CreateSymbolicLink(path + ".loop", path); break;
            case "folder": Directory.CreateDirectory(Path.Combine(path, "inner")); break;
            case "link to folder": Directory.CreateDirectory(path + ".dir"); Directory.CreateSymbolicLink(path, path + ".dir"); break;
            default: File.CreateSymbolicLink(path, kind); break;
        }
    }

    /// <summary>The number of files the corpus test loads (for the README's figures).</summary>
    public const int MutationsPerFile = 30;

    [Fact]
    public void A_corpus_of_hostile_saves_special_files_and_their_mutations_never_crash_hang_or_lose_the_file()
    {
        var rng = new RandomSource(2024);
        var cases = new List<(string Name, byte[]? Bytes, string? Special)>();
        foreach (var (name, bytes) in Corpus())
        {
            cases.Add((name, bytes, null));
            if (bytes.Length > 64 << 10) continue; // the big ones once each: their mutations are the same file again
            for (int m = 0; m < MutationsPerFile; m++) cases.Add(($"{name} mutated {m}", MutateBytes(bytes, rng), null));
        }
        if (OperatingSystem.IsLinux()) foreach (var k in SpecialKinds) cases.Add((k, null, k));

        foreach (var (name, original, special) in cases)
        {
            using var w = new ServiceWorld();
            if (special != null) MakeSpecial(special, w.SavePath);
            else File.WriteAllBytes(w.SavePath, original!);
            // Started after the file is made, so mkfifo and the large writes don't count towards
            // the ten seconds.
            var clock = System.Diagnostics.Stopwatch.StartNew();
            w.Start();
            w.Frames(1);

            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"{name}: the start took {clock.Elapsed}");
            Assert.True(w.Rt.ErrorCount == 0, $"{name}: an error event");
            Assert.False(GameValue.firstRun);
            var check = SaveFile.Read(w.SavePath, new UsePlayer());
            Assert.True(check.Problem == null, $"{name}: {check.Problem}");
            Assert.InRange(GameValue.use_skin, 0, 17);
            Assert.True(GameValue.skin_step[GameValue.use_skin] is 1 or 2, name);
            Assert.True(GameValue.gold >= 0 && GameValue.max_level >= 1, name);
            // A special entry has no bytes to compare and original is null, so the rule here is
            // exactly one entry set aside, and the byte checks are skipped.
            if (special != null)
            {
                Assert.True(SaveFile.AsideEntries(w.SavePath).Count == 1, $"{name}: not set aside");
                continue;
            }
            bool unchanged = new FileInfo(w.SavePath).Length == original!.Length && File.ReadAllBytes(w.SavePath).SequenceEqual(original);
            Assert.True(unchanged || SaveFile.AsideEntries(w.SavePath).Any(e => new FileInfo(e.Path).Length == original.Length
                && File.ReadAllBytes(e.Path).SequenceEqual(original)), $"{name}: the file was neither left alone nor kept aside");
        }
        Assert.True(cases.Count > 600, $"{cases.Count} files");
    }

    /// <summary>
    /// Does the same job as Mutate for any corpus entry, with one to four edits out of six kinds.
    /// It works on a copy, because the caller passes the same source again for each mutation.
    /// </summary>
    static byte[] MutateBytes(byte[] source, RandomSource rng)
    {
        var b = source.ToList();
        const string alphabet = "{}[]\":,-0123456789truefalsnul \\u";
        int edits = 1 + rng.Range(0, 4);
        for (int k = 0; k < edits && b.Count > 0; k++)
        {
            int at = rng.Range(0, b.Count);
            switch (rng.Range(0, 6))
            {
                case 0: b.RemoveAt(at); break;
                case 1: b.Insert(at, (byte)alphabet[rng.Range(0, alphabet.Length)]); break;
                case 2: b[at] = (byte)rng.Range(0, 256); break;
                case 3: b.RemoveRange(at, b.Count - at); break;
                // The first text is the six characters of an escape, not a decoded character. The
                // second is a whole member, so at a key position the JSON stays valid while gold
                // appears twice.
                case 4: b.InsertRange(at, Encoding.UTF8.GetBytes(rng.Range(0, 2) == 0 ? "\\ud800" : "\"gold\":-1,")); break;
                default: b.InsertRange(at, b.GetRange(at, Math.Min(40, b.Count - at))); break; // a repeated run: duplicate keys
            }
        }
        return b.ToArray();
    }
}
