namespace ContentBuilder.Tables;

/// <summary>The short texts that some string cells must follow.</summary>
public enum CellGrammar
{
    /// <summary>Free text.</summary>
    Text,
    /// <summary>Pairs "key|value" joined by ","; the empty text and "0" mean no pairs.</summary>
    PairList,
    /// <summary>Exactly one "item|count".</summary>
    Pair,
    /// <summary>Integers joined by ","; the empty text means none.</summary>
    NumberList,
    /// <summary>Three decimal numbers joined by ",".</summary>
    VectorComma,
    /// <summary>Three decimal numbers joined by "|".</summary>
    VectorBar,
}
