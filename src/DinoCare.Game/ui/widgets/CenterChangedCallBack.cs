namespace DinoCare.Game;

/// <summary>Told the index of the child a <see cref="UICenterOnChild"/> has just centred.</summary>
public delegate void CenterChangedCallBack(int _index);
