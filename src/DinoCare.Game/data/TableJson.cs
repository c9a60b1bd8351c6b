using System.Text.Json.Serialization;

namespace DinoCare.Game;

/// <summary>
/// The data tables' row types, read by generated code: the first start's tables are not kept waiting while the
/// reflection-based reader readies itself for each type on the main thread. The reading settings stay those of
/// <see cref="DataManager"/>; a type not listed here is still read, by reflection.
/// </summary>
[JsonSerializable(typeof(List<DinoActionData>))]
[JsonSerializable(typeof(List<DinoIndexData>))]
[JsonSerializable(typeof(List<DinoMainFightData>))]
[JsonSerializable(typeof(List<DinoNurseryActionData>))]
[JsonSerializable(typeof(List<DinoNurseryFightData>))]
[JsonSerializable(typeof(List<DinoNurseryPlayRopeData>))]
[JsonSerializable(typeof(List<DinoSingleActionData>))]
[JsonSerializable(typeof(List<DinoWeightData>))]
[JsonSerializable(typeof(List<LanguageData>))]
[JsonSerializable(typeof(List<QrCodeData>))]
internal sealed partial class TableJson : JsonSerializerContext
{
}
