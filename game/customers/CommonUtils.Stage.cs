using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace CutletDiner;

public static partial class CommonUtils
{
    // The stage texts write numbers as strings and end their lists with a comma.
    private static readonly JsonSerializerOptions sStageJsonOptions = new()
    {
        IncludeFields = true,
        AllowTrailingCommas = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
    };

    /// <summary>A new record of stage 1 to 8, parsed anew on every call; null for any other number.</summary>
    public static StageInfo? getStageInfo(int stageNumber) => stageNumber switch
    {
        1 => loadStageInfo(StageInfoList.L_1),
        2 => loadStageInfo(StageInfoList.L_2),
        3 => loadStageInfo(StageInfoList.L_3),
        4 => loadStageInfo(StageInfoList.L_4),
        5 => loadStageInfo(StageInfoList.L_5),
        6 => loadStageInfo(StageInfoList.L_6),
        7 => loadStageInfo(StageInfoList.L_7),
        8 => loadStageInfo(StageInfoList.L_8),
        _ => null,
    };

    /// <summary>Reads a stage text. A text the reader rejects is a defect of the game's data, so
    /// its error is not caught here.</summary>
    public static StageInfo? loadStageInfo(string stage)
    {
        using var input = new MemoryStream(Encoding.UTF8.GetBytes(stage));
        return JsonSerializer.Deserialize<StageInfo>(input, sStageJsonOptions);
    }
}
