namespace Pelmor.Platform.Net;

/// <summary>The result code of every transport call; log lines print these names.</summary>
public enum NetworkError : byte
{
    Ok = 0,
    WrongHost = 1,
    WrongConnection = 2,
    WrongChannel = 3,
    NoResources = 4,
    BadMessage = 5,
    Timeout = 6,
    MessageToolong = 7,
    WrongOperation = 8,
    VersionMismatch = 9,
    CRCMismatch = 10,
    DNSFailure = 11,
    UsageError = 12,
}

/// <summary>What one receive call found.</summary>
public enum NetworkEventType { Nothing, Data, Connect, Disconnect }

/// <summary>What happened to this device's own link to the relay.</summary>
public enum RelayEventType { Nothing, Connected, Disconnected }

/// <summary>Delivery guarantees of a channel: both deliver once; sequenced also keeps the order of sending.</summary>
public enum QosType { Reliable, ReliableSequenced }
