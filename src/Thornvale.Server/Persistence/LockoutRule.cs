namespace Thornvale.Server.Persistence;

/// <summary>
/// When failed log-ins lock: <see cref="NameFailures"/> for one name, or <see cref="AddressFailures"/>
/// from one address, within <see cref="Window"/>, lock it for <see cref="LockTime"/> after the failure
/// that reached the count.
/// </summary>
public sealed record LockoutRule(int NameFailures, int AddressFailures, TimeSpan Window, TimeSpan LockTime);
