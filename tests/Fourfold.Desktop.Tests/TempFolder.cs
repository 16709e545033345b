namespace Fourfold.Desktop.Tests;

/// <summary>A fresh folder under the system's temporary folder for one test, removed with all it holds when the test ends.</summary>
sealed class TempFolder(string prefix) : IDisposable
{
    readonly DirectoryInfo made = Directory.CreateTempSubdirectory(prefix);

    public string FullName => made.FullName;

    public void Dispose() => made.Delete(recursive: true);
}
