
/*
 * Reads each stored file under Fixtures/levels and compares its canonical text with the in-memory
 * sample of the same name. Files yields two names per sample, such as small.txt and
 * small.formatter.txt, so a sample added to LevelSamples.All needs both files.
 */
namespace Fourfold.Game.Tests.Levels;

using Fourfold.Game.Levels;

/// <summary>Frozen level files: the reader must keep reading what earlier builds and the runtime's formatter wrote.</summary>
public class FixtureFileTests
{
    public static TheoryData<string, string> Files()
    {
        var data = new TheoryData<string, string>();
        foreach (var (name, _) in LevelSamples.All())
        {
            data.Add(name + ".txt", name);
            data.Add(name + ".formatter.txt", name);
        }
        return data;
    }

    [Theory, MemberData(nameof(Files))]
    public void FrozenFileReadsAsTheSample(string file, string sample)
    {
        var path = Path.Combine(LevelSamples.FixturesFolder(), "levels", file);

        var level = LevelFileReader.Read(path);

        Assert.Equal(LevelSamples.Canon(LevelSamples.All().Single(s => s.name == sample).level), LevelSamples.Canon(level));
    }
}
