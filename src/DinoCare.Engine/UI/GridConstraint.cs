namespace DinoCare.Engine.UI;

/// <summary>How a grid decides its number of columns.</summary>
public enum GridConstraint
{
    /// <summary>As many columns as fit the width.</summary>
    Flexible = 0,

    /// <summary>Exactly the constraint count of columns.</summary>
    FixedColumnCount = 1,

    /// <summary>Exactly the constraint count of rows (columns grow as needed).</summary>
    FixedRowCount = 2,
}
