/*
 * Feeds damaged copies of master tables to the JSON loader and requires a failure to be a
 * MasterLoadException that names the file. The seeds are a test fixture and a real table from the
 * repository; a mutator derives the inputs and judges the outcome of each read. A second test pins
 * two known faults to the place the message must report.
 */
using System.Text;
using Engine.Tests.Fuzz;
using Xunit;

namespace TarvoFramework.Tests.Json;

/// <summary>Damaged master tables fail with the master's own error naming the file, never an unchecked read.</summary>
public sealed class JsonMasterFuzzTests
{
    [Fact]
    public void Damaged_tables_fail_with_the_master_error_naming_the_file()
    {
        // The repository root lies three levels above the fixtures folder.
        var repository = Path.GetFullPath(Path.Combine(AssetWorld.Fixtures, "..", "..", ".."));
        var seeds = new[]
        {
            Path.Combine(AssetWorld.Fixtures, "Assets", "Master", "good_rows.json"),
            Path.Combine(repository, "Assets", "Master", "localization.json"),
        }.Select(File.ReadAllBytes).ToList();

        const string address = "Assets/Master/fuzz.json";
        var failures = new List<string>();
        // The fixed seed repeats the same 3000 inputs in each run, so a failure can be reproduced.
        foreach (var input in JsonMutator.Mutations(seeds, 3000, seed: 4711))
        {
            Exception? failure = null;
            // Text as the catalogue hands it over: bytes that are not UTF-8 are refused before this.
            var text = Encoding.UTF8.GetString(input);
            try { JsonLoader<JsonMasterTests.ProbeContainer>.Read(address, text); }
            catch (Exception e) { failure = e; }
            // Judge gives null for an acceptable outcome and a description otherwise. Descriptions
            // are collected so that one run reports the total along with the first five.
            if (JsonMutator.Judge(failure, input, address, e => e is MasterLoadException) is { } wrong) failures.Add(wrong);
        }
        Assert.True(failures.Count == 0, $"{failures.Count} of 3000:\n" + string.Join("\n", failures.Take(5)));
    }

    /// <summary>
    /// The first input holds a lone surrogate, which is not valid text; column 24, counted from 1,
    /// is the opening quote of that value. The second puts a string where a long is expected.
    /// </summary>
    [Theory]
    [InlineData("{ \"Datas\": [ { \"Name\": \"\\ud800\" } ] }", "line 1, column 24")]
    [InlineData("{ \"Datas\": [ { \"Id\": \"x\" } ] }", "Datas")]
    public void Known_faults_name_the_file_and_the_place(string json, string place)
    {
        var e = Assert.Throws<MasterLoadException>(() => JsonLoader<JsonMasterTests.ProbeContainer>.Read("Assets/Master/t.json", json));
        Assert.StartsWith("Assets/Master/t.json: ", e.Message);
        Assert.True(e.Message.Contains(place), e.Message);
    }
}
