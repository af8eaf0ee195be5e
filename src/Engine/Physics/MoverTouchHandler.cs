namespace Engine.Physics;

/// <summary>Told about every collider a character mover touches while moving.</summary>
public delegate void MoverTouchHandler(in MoverHit hit);
