namespace Vantel;

/// <summary>The outcome of one shift, written by the shift scene and read by the result scene.</summary>
public sealed class ResultSceneData
{
    public bool isSuccess;
    public bool isAnomalyTimeLimit;
    public bool isFalseReport;
    public string gameTime = "00:00";
    public int falseReportCount;
    public int fixedAnomalyCount;
    public int newFixedAnomalyCount;
    public InGameSceneData currentInGameSceneData = new();
    public List<(string descriptionRawText, string locationNameRawText)> unresolvedAnomalys = new();
    public List<int>? reportedAnomalyIdList;
}
