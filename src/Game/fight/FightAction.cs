namespace CouchMonsters;

/// <summary>An action of the fight menu that may refuse: true when it was carried out.</summary>
public delegate bool FightAction();
