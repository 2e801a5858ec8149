namespace Valkora.Core;

/// <summary>Event without argument.</summary>
[Serializable]
public class EmptyEvent : GameEvent;

/// <summary>Event with a bool.</summary>
[Serializable]
public class BoolEvent : GameEvent<bool>;

/// <summary>Event with an int.</summary>
[Serializable]
public class IntEvent : GameEvent<int>;

/// <summary>Event with a float.</summary>
[Serializable]
public class FloatEvent : GameEvent<float>;

/// <summary>Event with a text.</summary>
[Serializable]
public class StringEvent : GameEvent<string>;
