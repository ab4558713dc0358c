using System.Globalization;

namespace CardRelay.Game;

/// <summary>
/// Loads the save file once per process (or creates it), starts play at the highest level reached, creates
/// the ads facade, writes the file whenever <see cref="GameValue.save_bool"/> is raised, and reports the
/// level start to analytics at every scene start.
/// </summary>
public sealed class Save : Component
{
    /// <summary>Template of the ads facade object, created once per process.</summary>
    public Template? ads;

    SaveFile.ReadResult? readResult;

    protected override void Awake()
    {
        if (!GameValue.firstRun) return;

        string path = SaveFile.FilePath;
        SaveFile.RemoveLeftoverTemporary();
        bool read = SaveFile.EntryExists(path);
        readResult = null;
        if (read) ReadData();
        else if (!SaveData()) GameValue.save_bool = true;

        UpgradeSkins(GameValue.skin_step, GameValue.gold);
        var fixes = SaveFile.BringIntoRange();
        string? problem = readResult?.Problem;
        if (read && (problem != null || fixes.Count > 0)) SetFileAside(path, problem, fixes, readResult!.Value);
        else if (read) SaveFile.LastKnownText = SaveFile.CurrentText();

        if (ads != null) Instantiate(ads);
        GameValue.level = GameValue.max_level;
        GameValue.firstRun = false;
    }

    // A file the game cannot use as it is stays on disk beside the repaired one. A regular file is copied aside
    // (the bytes that were read, or file to file when it was too long to read whole) and stays in place until the
    // repaired file is renamed over it, so a stop at any moment leaves a readable save; anything else (a folder, a
    // pipe, a device) holds no progress and is moved aside first.
    void SetFileAside(string path, string? problem, List<string> fixes, SaveFile.ReadResult read)
    {
        string? aside = read.Bytes != null ? SaveFile.CopyAside(path, read.Bytes)
            : read.RegularFile ? SaveFile.CopyAside(path)
            : SaveFile.KeepAside(path);
        var what = new List<string>();
        if (problem != null) what.Add("the save file " + problem);
        if (fixes.Count > 0) what.Add("saved values brought into range: " + string.Join(", ", fixes));
        Debug.Log(string.Join("; ", what) + "; "
                  + (aside != null ? $"the old file is kept as {Path.GetFileName(aside)}." : "the old file could not be kept aside."));
        if (!SaveData()) GameValue.save_bool = true;
    }

    protected override void Start()
    {
        LevelBuild.ChooseLevel();
        int level = GameValue.level;
        AnalyticsService.Progression(ProgressionStatus.Start, LevelName(level), level);
    }

    protected override void Update()
    {
        if (GameValue.save_bool && SaveData()) GameValue.save_bool = false;
    }

    /// <summary>
    /// Reads the file into the global state. Every key that can be read is taken; the others keep their values.
    /// What was wrong with the file is kept for the first-start step, which sets such a file aside and writes the
    /// repaired one at once.
    /// </summary>
    public void ReadData()
    {
        string path = SaveFile.FilePath;
        Debug.Log(path);
        var record = SaveFile.Capture();
        var result = SaveFile.Read(path, record);
        SaveFile.Apply(record);
        SaveFile.KeptKeys = result.Kept ?? [];
        readResult = result;
    }

    /// <summary>Writes the nine saved fields (and the keys of a newer version kept from the file); false when the
    /// write failed (the request stays for next frame).</summary>
    public bool SaveData() => SaveFile.TryWrite(SaveFile.CurrentText());

    /// <summary>Brings a list from before the last skins up to 18 entries; longer lists are left as loaded.</summary>
    public static void UpgradeSkins(List<int> skins, int gold)
    {
        if (skins.Count > 17) return;
        while (skins.Count < 18) skins.Add(4);
        if (skins[13] != 4) skins[16] = gold >= 2000 ? 0 : 3;
    }

    /// <summary>"level" and the level with at least two digits: level07, level123.</summary>
    public static string LevelName(int level) => "level" + level.ToString("00", CultureInfo.InvariantCulture);
}
