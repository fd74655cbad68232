/*
 * Gathers targeting settings through chainable calls, each returning the same builder, until Build
 * turns them into an AdRequest. List entries accumulate with duplicates kept, while the
 * single-value setters overwrite.
 */
namespace Busline.AdNetworks;

public sealed class AdRequestBuilder
{
    internal readonly List<string> TestDevices = new();
    internal readonly List<string> Keywords = new();
    internal readonly List<KeyValuePair<string, string>> Extras = new();
    internal Gender GenderValue;
    internal DateTime? BirthdayValue;
    internal bool? ChildDirectedValue;

    public AdRequestBuilder AddTestDevice(string deviceId) { TestDevices.Add(deviceId); return this; }
    public AdRequestBuilder AddKeyword(string keyword) { Keywords.Add(keyword); return this; }
    public AdRequestBuilder SetGender(Gender gender) { GenderValue = gender; return this; }
    public AdRequestBuilder SetBirthday(DateTime birthday) { BirthdayValue = birthday; return this; }
    public AdRequestBuilder TagForChildDirectedTreatment(bool childDirected) { ChildDirectedValue = childDirected; return this; }
    public AdRequestBuilder AddExtra(string key, string value) { Extras.Add(new(key, value)); return this; }
    /// <summary>
    /// The request copies the lists into arrays, so the builder can be changed and built again
    /// without altering earlier requests.
    /// </summary>
    public AdRequest Build() => new(this);
}
