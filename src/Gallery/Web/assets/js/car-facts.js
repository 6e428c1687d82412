// How a car's facts read on the pages.

/** The creator's shown name: a display name where one is given, else a short form of the id. */
export function creatorName(item) {
  const name = item.CreatorDisplayName;
  if (typeof name === 'string' && name.trim()) return name.trim();
  const id = item.CreatorEntity?.Id ?? '';
  return id ? `Player ${id.slice(0, 6)}` : 'Unknown player';
}

export function title(item) {
  const t = item.Title ?? {};
  return (t.neutral ?? Object.values(t)[0] ?? '').trim() || 'Untitled car';
}

export const likes = (item) => item.Rating?.Count5Star ?? 0;
export const dislikes = (item) => item.Rating?.Count1Star ?? 0;

const dateFormat = new Intl.DateTimeFormat(undefined, { dateStyle: 'medium' });

/** A <time> element for the date the car was shared. */
export function sharedOn(item) {
  const time = document.createElement('time');
  const date = new Date(item.CreationDate);
  if (Number.isNaN(date.getTime())) {
    time.textContent = 'an unknown date';
  } else {
    time.dateTime = date.toISOString();
    time.textContent = dateFormat.format(date);
  }
  return time;
}

export const plural = (n, one, many) => `${n} ${n === 1 ? one : many}`;

/** Builds an element with text content only: nothing from the gallery is ever read as HTML. */
export function el(tag, attributes = {}, ...children) {
  const node = document.createElement(tag);
  for (const [key, value] of Object.entries(attributes)) {
    if (key === 'class') node.className = value;
    else if (key === 'text') node.textContent = value;
    else node.setAttribute(key, value);
  }
  for (const child of children) node.append(child);
  return node;
}
