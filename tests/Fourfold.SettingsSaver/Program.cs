using Fourfold.Engine.Storage;
using Fourfold.Game.Settings;

// Saves progress into a settings folder as fast as it can, one level further each time, and
// adds each place to a report file once it is saved, until it is killed. The store tests kill
// it mid-save.
if (args.Length != 2) { Console.Error.WriteLine("usage: Fourfold.SettingsSaver FOLDER REPORT"); return 2; }
var store = new FileSettingsStore(args[0], merge: new ProgressMerge());
PlayerSettings.StoreOverride = store;
int book = PlayerSettings.GetUnlockedBookInt(), level = PlayerSettings.GetUnlockedLevelInt();
for (int step = 0; ; step++)
{
    if (++level > 15) { book++; level = 1; }
    PlayerSettings.SetCurrentBookIndex(book);
    PlayerSettings.SetCurrentLevelIndex(level);
    PlayerSettings.CheckUnlockedLevelsInt();
    PlayerSettings.UpdateSound(step % 2 == 0);
    File.AppendAllText(args[1], $"{book} {level}\n");
}
