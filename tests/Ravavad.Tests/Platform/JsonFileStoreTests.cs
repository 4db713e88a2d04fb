/*
 * Checks how JsonFileStore reads and replaces one JSON file, and that ServiceStateFile follows the
 * same rules. The caller passes a reader for the root element or a callback that writes the
 * document; a fault in either comes back as a result and a logged warning, not as an exception.
 * The tests work on real files in a temporary directory and use BeforeReplace to step in between
 * writing the new content and putting it in place.
 */
using System.Text.Json;

namespace Ravavad.Tests.Platform;

/// <summary>The file handling every stored file shares, seen from a reader of its own.</summary>
public sealed class JsonFileStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so every case starts with an empty
    /// directory of its own, which Dispose removes.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("ravavad-store-").FullName;
    string StoreFile => Path.Combine(dir, "garage.json");

    public void Dispose() => Directory.Delete(dir, recursive: true);

    // Each reader meets the document {"paint": "red", "count": 3} and trips in its own way.
    public static TheoryData<string, Action<JsonElement>> FaultyReaders => new()
    {
        { "a field read as the wrong type", root => root.GetProperty("paint").GetInt32() },
        { "a missing field", root => root.GetProperty("poster") },
        { "the reader's own check", root => throw JsonFileStore.Corrupt("count is too large") },
        { "a typed helper", root => JsonFileStore.GetString(root.GetProperty("count"), "count") },
    };

    [Theory]
    [MemberData(nameof(FaultyReaders))]
    public void AnyFaultOfTheReaderKeepsTheFileAside(string what, Action<JsonElement> read)
    {
        File.WriteAllText(StoreFile, "{\"paint\": \"red\", \"count\": 3}");
        var log = Log.Memory();
        var store = new JsonFileStore(StoreFile, log, "Garage");
        // The document is valid JSON, so the fault comes from the reader alone. The exceptions
        // differ, such as InvalidOperationException for the wrong type and KeyNotFoundException
        // for the missing field, yet each must lead to KeptAside.
        Assert.Equal(StoreLoad.KeptAside, store.Load(read));
        Assert.True(File.Exists(StoreFile + ".corrupt"), what);
        Assert.True(log.Contains("Garage file " + StoreFile, LogLevel.Warning));
    }

    [Fact]
    public void AWrittenDocumentReadsBackAndAMissingFileIsAbsent()
    {
        var log = Log.Memory();
        var store = new JsonFileStore(Path.Combine(dir, "sub", "garage.json"), log, "Garage");
        // The reader throws to prove that it is not run for a missing file. The "sub" directory
        // does not exist yet either, so the save below has to create it.
        Assert.Equal(StoreLoad.Absent, store.Load(_ => throw new InvalidOperationException("not called")));
        Assert.True(store.Save(w => { w.WriteStartObject(); w.WriteNumber("count", 3); w.WriteEndObject(); }));
        int count = 0;
        Assert.Equal(StoreLoad.Read, store.Load(root => count = JsonFileStore.GetInt32(root.GetProperty("count"), "count")));
        Assert.Equal(3, count);
        // A missing file is a normal first start and must not leave a log entry.
        Assert.Empty(log.Recent);
    }

    [Fact]
    public void AWriterThatFailsLeavesTheOldFileAndNoTemporaryFile()
    {
        var log = Log.Memory();
        var store = new JsonFileStore(StoreFile, log, "Garage");
        Assert.True(store.Save(w => { w.WriteStartObject(); w.WriteEndObject(); }));
        var before = File.ReadAllBytes(StoreFile);
        Assert.False(store.Save(w => w.WriteEndObject()));   // not a document: the writer throws
        // Fails at the latest moment, when the new content is already written but the old file is
        // still in place.
        store.BeforeReplace = () => throw new IOException("disk full");
        Assert.False(store.Save(w => { w.WriteStartObject(); w.WriteNumber("count", 9); w.WriteEndObject(); }));
        Assert.Equal(before, File.ReadAllBytes(StoreFile));
        Assert.Equal([StoreFile], Directory.GetFiles(dir));
        // One warning for each of the two failed saves.
        Assert.Equal(2, log.Recent.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("could not be saved")));
    }

    [Fact]
    public void TheServicesFilesGoThroughTheSameStore()
    {
        var log = Log.Memory();
        // The file starts with a UTF-8 byte order mark, which Load has to pass over to reach the
        // object.
        File.WriteAllBytes(StoreFile, [.. System.Text.Encoding.UTF8.Preamble, .. "{\"name\": \"Player\"}"u8]);
        var file = new Ravavad.Platform.Services.ServiceStateFile(StoreFile, "player profile", log);
        string name = "";
        Assert.Equal(Ravavad.Platform.Services.ServiceStateFile.LoadResult.Loaded,
            file.Load(root => name = Ravavad.Platform.Services.ServiceStateFile.RequireString(root, "name")));
        Assert.Equal("Player", name);

        // A second copy saving while the first is between its write and its rename: both succeed.
        var other = new Ravavad.Platform.Services.ServiceStateFile(StoreFile, "player profile", log);
        // The other save runs from start to finish inside the first one. With a shared temporary
        // name, its rename would take away the file the first still has to move.
        file.BeforeReplace = () => Assert.True(other.Save(w => w.WriteString("name", "Other")));
        // The callback writes only a property, because ServiceStateFile supplies the object around
        // it, unlike JsonFileStore above.
        Assert.True(file.Save(w => w.WriteString("name", "Player")));
        Assert.Equal([StoreFile], Directory.GetFiles(dir));
        Assert.Empty(log.Recent);
    }
}
