namespace Fretline.Tests;

/// <summary>
/// Tests that count the bytes code allocates run alone, after the others: while other tests run side by side,
/// the runtime's count for the measuring thread now and then takes in a few hundred bytes it did not allocate.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MeasuredAlone
{
    public const string Name = "measured alone";
}
