namespace Gloop.Game.Sdk;

public enum RemoteConfigStatus { Success, Failed }
